namespace BeastsAndBows.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Makes clips in code, so the game ships no sound files. Every clip is a pure function of its
/// arguments (noise included: it comes from the seed), and every sample stays within [-1, 1].
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    /// <summary>A note of one frequency; for noise, the frequency is how often the value changes.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine,
        float attack = 0.01f, float release = 0.05f, float volume = 0.8f, int seed = 1) =>
        Sweep(name, frequency, frequency, seconds, waveform, attack, release, volume, seed);

    /// <summary>A note gliding from one frequency to another over its length.</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float seconds, Waveform waveform = Waveform.Sine,
        float attack = 0.01f, float release = 0.05f, float volume = 0.8f, int seed = 1)
    {
        var samples = new float[SampleCount(seconds)];
        Render(samples, fromFrequency, toFrequency, waveform, seed);
        Envelope(samples, attack, release, Math.Clamp(volume, 0f, 1f));
        return new AudioClip(name, samples);
    }

    /// <summary>Notes sounding together, each at an equal share of the volume.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float seconds, Waveform waveform = Waveform.Sine,
        float attack = 0.01f, float release = 0.05f, float volume = 0.8f, int seed = 1)
    {
        if (frequencies.Length == 0) return Silence(name, seconds);
        var samples = new float[SampleCount(seconds)];
        var voice = new float[samples.Length];
        float share = 1f / frequencies.Length;
        for (int f = 0; f < frequencies.Length; f++)
        {
            Render(voice, frequencies[f], frequencies[f], waveform, seed + f);
            for (int i = 0; i < samples.Length; i++) samples[i] += voice[i] * share;
        }
        Envelope(samples, attack, release, Math.Clamp(volume, 0f, 1f));
        return new AudioClip(name, samples);
    }

    public static AudioClip Silence(string name, float seconds) => new(name, new float[SampleCount(seconds)]);

    /// <summary>Clips laid over each other from the start; as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var parts = new (AudioClip clip, float at)[clips.Length];
        for (int i = 0; i < clips.Length; i++) parts[i] = (clips[i], 0f);
        return Sequence(name, parts);
    }

    /// <summary>Clips placed at start times in seconds (overlaps add up); ends with the last one.</summary>
    public static AudioClip Sequence(string name, params (AudioClip clip, float at)[] parts)
    {
        int length = 0;
        foreach (var (clip, at) in parts)
            length = Math.Max(length, Offset(at) + Resampled(clip));
        var samples = new float[length];
        foreach (var (clip, at) in parts)
        {
            int offset = Offset(at), n = Resampled(clip);
            double step = clip.SampleRate / (double)SampleRate;
            var source = clip.Samples;
            for (int i = 0; i < n; i++)
            {
                int j = Math.Min((int)(i * step), source.Length - 1);
                samples[offset + i] += source[j];
            }
        }
        // Overlaps may pass full scale: bring the whole clip down rather than clip the peaks.
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        if (peak > 1f)
            for (int i = 0; i < samples.Length; i++) samples[i] /= peak;
        return new AudioClip(name, samples);
    }

    static int Offset(float at) => (int)MathF.Round(MathF.Max(at, 0f) * SampleRate);

    static int Resampled(AudioClip clip) => clip.SampleRate == SampleRate
        ? clip.Samples.Length
        : (int)Math.Round(clip.Samples.Length * (double)SampleRate / clip.SampleRate);

    static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    static void Render(float[] into, float f0, float f1, Waveform waveform, int seed)
    {
        int n = into.Length;
        uint state = seed == 0 ? 0x9E3779B9u : (uint)seed;
        double phase = 0;
        float held = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? i / (double)(n - 1) : 0;
            double frequency = Math.Max(0, f0 + (f1 - f0) * t);
            float value;
            switch (waveform)
            {
                case Waveform.Sine: value = (float)Math.Sin(2 * Math.PI * phase); break;
                case Waveform.Square: value = phase < 0.5 ? 1f : -1f; break;
                case Waveform.Triangle: value = (float)(1 - 4 * Math.Abs(phase - 0.5)); break;
                case Waveform.Saw: value = (float)(2 * phase - 1); break;
                default:
                    // Sample and hold: a new random value each period, so the frequency colours the noise.
                    if (i == 0 || phase + frequency / SampleRate >= 1) held = NextNoise(ref state);
                    value = held;
                    break;
            }
            into[i] = value;
            phase += frequency / SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (float)(state / (double)uint.MaxValue * 2 - 1);
    }

    /// <summary>Linear fade in and out (shortened to fit a short clip) and the volume.</summary>
    static void Envelope(float[] samples, float attack, float release, float volume)
    {
        int n = samples.Length;
        float total = MathF.Max(0, attack) + MathF.Max(0, release);
        float fit = total * SampleRate > n && total > 0 ? n / (total * SampleRate) : 1f;
        int a = (int)(MathF.Max(0, attack) * fit * SampleRate);
        int r = (int)(MathF.Max(0, release) * fit * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float g = volume;
            if (i < a) g *= i / (float)a;
            int fromEnd = n - 1 - i;
            if (fromEnd < r) g *= fromEnd / (float)r;
            samples[i] = Math.Clamp(samples[i] * g, -1f, 1f);
        }
    }
}
