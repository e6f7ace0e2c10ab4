using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Audio;

/// <summary>Where sounds go: the host's speakers, or nowhere in headless runs.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once, to the end, with nothing to stop it.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Starts a voice that can be turned up, down or stopped; returns its handle.</summary>
    int StartVoice(AudioClip clip, float volume, bool loop);
    void SetVoiceVolume(int voice, float volume);
    /// <summary>Stops a voice; stopping one that already ended or is unknown does nothing.</summary>
    void StopVoice(int voice);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    int next;

    public void PlayOneShot(AudioClip clip, float volume) { }
    public int StartVoice(AudioClip clip, float volume, bool loop) => ++next;
    public void SetVoiceVolume(int voice, float volume) { }
    public void StopVoice(int voice) { }
}

/// <summary>Remembers what was played, in order, for tests to read.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public sealed class Voice
    {
        internal Voice(int id, string clip, float volume, bool loop) { Id = id; Clip = clip; Volume = volume; Loop = loop; }
        public int Id { get; }
        public string Clip { get; }
        public bool Loop { get; }
        public float Volume { get; internal set; }
        public bool Stopped { get; internal set; }
    }

    readonly List<(string Clip, float Volume)> played = new();
    readonly List<Voice> voices = new();

    /// <summary>Every one-shot and every started voice, in order, with the volume it started at.</summary>
    public IReadOnlyList<(string Clip, float Volume)> Played => played;
    public IReadOnlyList<Voice> Voices => voices;
    public IEnumerable<Voice> ActiveVoices => voices.Where(v => !v.Stopped);

    public void PlayOneShot(AudioClip clip, float volume) => played.Add((clip.Name, volume));

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        played.Add((clip.Name, volume));
        var v = new Voice(voices.Count + 1, clip.Name, volume, loop);
        voices.Add(v);
        return v.Id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Find(voice) is { Stopped: false } v) v.Volume = volume;
    }

    public void StopVoice(int voice)
    {
        if (Find(voice) is { } v) v.Stopped = true;
    }

    public void Clear() { played.Clear(); voices.Clear(); }

    Voice? Find(int id) => id >= 1 && id <= voices.Count ? voices[id - 1] : null;
}

/// <summary>The world's sound: the output, a master volume, and the bookkeeping of sources' voices in real time.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> sounding = new();
    float volume = 1f;

    internal AudioSystem(IAudioOutput output) => Output = output;

    public IAudioOutput Output { get; }

    /// <summary>Master volume 0..1 over every source; 0 plays nothing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            for (int i = 0; i < sounding.Count; i++) sounding[i].RefreshVoice();
        }
    }

    /// <summary>A sound not tied to any source (interface clicks).</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        float v = volume * this.volume;
        if (v > 0f) Output.PlayOneShot(clip, MathF.Min(v, 1f));
    }

    internal void Track(AudioSource source)
    {
        if (!sounding.Contains(source)) sounding.Add(source);
    }

    internal void Step(float realDelta)
    {
        // Ends the voices whose clips ran out; sources read real time from the world's clock.
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            var s = sounding[i];
            if (!s.Retire())
            {
                sounding[i] = sounding[^1];
                sounding.RemoveAt(sounding.Count - 1);
            }
        }
    }
}
