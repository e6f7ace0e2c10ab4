namespace BeastsAndBows.Engine.Audio;

/// <summary>
/// A clip written note by note: voices are added at their start times straight into one buffer, so a
/// minute of music costs only the samples its notes sound. A looping score wraps what rings past its
/// end round to its start, so the loop has no seam.
/// </summary>
public sealed class Score
{
    readonly float[] samples;
    readonly int rate;
    readonly bool wraps;

    public Score(float seconds, int sampleRate = AudioSynth.SampleRate, bool loops = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        rate = sampleRate;
        wraps = loops;
        samples = new float[Math.Max(1, (int)MathF.Round(MathF.Max(0f, seconds) * sampleRate))];
    }

    public float Length => samples.Length / (float)rate;

    public Score Add(float at, float seconds, SynthVoice voice)
    {
        int start = (int)MathF.Round(at * rate), n = (int)MathF.Round(seconds * rate);
        if (n <= 0) return this;
        float dt = 1f / rate;
        bool glides = !float.IsNaN(voice.EndFrequency);
        bool steady = !glides && voice.Vibrato == 0f;
        float ratio = glides ? voice.EndFrequency / MathF.Max(voice.Frequency, 1e-3f) : 1f;
        bool twin = voice.Detune > 0f;
        float spread = MathF.Pow(2f, voice.Detune / 1200f);
        float gain = voice.Volume / (twin ? 2 : 1);
        var envelope = new Envelope(rate, n, voice.Attack, voice.Decay, voice.Release);
        float depth = voice.FmDepth;
        float fmFall = float.IsPositiveInfinity(voice.FmDecay) || voice.FmDecay <= 0f ? 1f : MathF.Exp(-1f / (voice.FmDecay * rate));
        // Phases in cycles, kept in [0, 1): floats are exact enough for notes of seconds and quick to wrap.
        float phase = 0f, phase2 = 0f, modPhase = 0f;
        float step = voice.Frequency * dt;
        for (int i = 0; i < n; i++)
        {
            if (!steady)
            {
                float frequency = voice.Frequency;
                if (glides) frequency = Sweep(voice.Frequency, voice.EndFrequency, ratio, voice.Glide, i, n, dt);
                if (voice.Vibrato != 0f) frequency *= MathF.Pow(2f, voice.Vibrato * MathF.Sin(2f * MathF.PI * voice.VibratoRate * i * dt) / 12f);
                step = frequency * dt;
            }
            float bend = 0f;
            if (depth != 0f)
            {
                bend = depth * Sine(modPhase);
                depth *= fmFall;
                modPhase = Wrap(modPhase + step * voice.FmRatio);
            }
            float value = Wave(voice.Wave, Wrap(phase + bend));
            phase = Wrap(phase + step);
            if (twin)
            {
                value += Wave(voice.Wave, Wrap(phase2 + bend));
                phase2 = Wrap(phase2 + step * spread);
            }
            Put(start + i, value * gain * envelope.Next());
        }
        return this;
    }

    /// <summary>
    /// Where a pitch or cutoff moving from <paramref name="from"/> to <paramref name="to"/> is at sample
    /// <paramref name="i"/> of <paramref name="n"/>: towards it with the time constant <paramref name="glide"/>,
    /// or with none evenly on a log scale (<paramref name="ratio"/> is to / from).
    /// </summary>
    static float Sweep(float from, float to, float ratio, float glide, int i, int n, float dt) =>
        glide > 0f ? to + (from - to) * MathF.Exp(-i * dt / glide) : from * MathF.Pow(ratio, i / (float)n);

    static float Wrap(float cycles) => cycles - MathF.Floor(cycles);

    // A minute of music asks for millions of sines: a table read between two entries is several times quicker
    // than computing each, and off by less than a millionth.
    const int SineSize = 4096;
    static readonly float[] SineTable = MakeSineTable();

    static float[] MakeSineTable()
    {
        var table = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) table[i] = MathF.Sin(2f * MathF.PI * i / SineSize);
        return table;
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1).</summary>
    static float Sine(float phase)
    {
        float x = phase * SineSize;
        int i = Math.Clamp((int)x, 0, SineSize - 1);
        float f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public Score Add(float at, float seconds, NoiseVoice voice)
    {
        int start = (int)MathF.Round(at * rate), n = (int)MathF.Round(seconds * rate);
        if (n <= 0) return this;
        float dt = 1f / rate;
        uint state = voice.Seed == 0 ? 0x9E3779B9u : (uint)voice.Seed;
        bool sweeps = !float.IsNaN(voice.EndCutoff);
        float ratio = sweeps ? voice.EndCutoff / MathF.Max(voice.Cutoff, 1f) : 1f;
        float k = 1f / MathF.Max(voice.Resonance, 0.1f);
        float ic1 = 0f, ic2 = 0f;
        float g = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        var envelope = new Envelope(rate, n, voice.Attack, voice.Decay, voice.Release);
        for (int i = 0; i < n; i++)
        {
            // The cutoff moves slowly against the sample rate: the coefficients follow it every 16 samples.
            if ((i & 15) == 0)
            {
                float cutoff = voice.Cutoff;
                if (sweeps) cutoff = Sweep(voice.Cutoff, voice.EndCutoff, ratio, voice.Glide, i, n, dt);
                cutoff = Math.Clamp(cutoff, 10f, rate * 0.45f);
                g = MathF.Tan(MathF.PI * cutoff / rate);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            // A state-variable filter (trapezoidal): one pass gives the low, band and high parts.
            float v0 = NextNoise(ref state);
            float v3 = v0 - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            float value = voice.Filter switch
            {
                FilterKind.LowPass => v2,
                FilterKind.BandPass => v1 * k,
                _ => v0 - k * v1 - v2,
            };
            Put(start + i, value * voice.Volume * envelope.Next());
        }
        return this;
    }

    /// <summary>
    /// The score as a clip, scaled by the gain. Peaks that would pass full scale bring the whole clip down,
    /// or, when <paramref name="saturate"/>, are rounded off softly: louder on the whole without harsh peaks.
    /// </summary>
    public AudioClip ToClip(string name, float gain = 1f, bool saturate = false)
    {
        var result = new float[samples.Length];
        if (saturate)
        {
            for (int i = 0; i < samples.Length; i++) result[i] = MathF.Tanh(samples[i] * gain);
            return new AudioClip(name, result, rate, wraps);
        }
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i] * gain));
        float scale = peak > 1f ? gain / peak : gain;
        for (int i = 0; i < samples.Length; i++) result[i] = Math.Clamp(samples[i] * scale, -1f, 1f);
        return new AudioClip(name, result, rate, wraps);
    }

    void Put(int index, float value)
    {
        // Notes are far shorter than a loop: one subtraction brings a tail round, no division needed.
        if (wraps) while (index >= samples.Length) index -= samples.Length;
        if ((uint)index < (uint)samples.Length) samples[index] += value;
    }

    /// <summary>
    /// A note's loudness sample by sample: a linear rise, then a fall kept as a running product (an exponential
    /// without an exponential a sample), faded out over its last samples.
    /// </summary>
    struct Envelope
    {
        readonly int attack, fade, length;
        readonly float fall;
        float level;
        int i;

        public Envelope(int rate, int length, float attack, float decay, float release)
        {
            this.length = length;
            this.attack = Math.Max(0, (int)(attack * rate));
            fade = Math.Max(1, (int)(release * rate));
            fall = float.IsPositiveInfinity(decay) || decay <= 0f ? 1f : MathF.Exp(-1f / (decay * rate));
            level = 1f;
            i = 0;
        }

        public float Next()
        {
            float g;
            if (i < attack) g = i / (float)attack;
            else
            {
                g = level;
                level *= fall;
            }
            int left = length - i;
            i++;
            return left < fade ? g * left / fade : g;
        }
    }

    static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Saw => 2f * phase - 1f,
        _ => 0f,
    };

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (float)(state / (double)uint.MaxValue * 2 - 1);
    }
}
