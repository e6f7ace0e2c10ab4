namespace BeastsAndBows.Engine.Audio;

/// <summary>A sound held in memory: mono samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.SampleRate, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>Mono, -1..1. Shared, not copied: treat as read-only.</summary>
    public float[] Samples { get; }
    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Meant to be looped (music, ambience); the source's own Loop decides how it plays.</summary>
    public bool Loop { get; }

    /// <summary>The same samples marked as meant to loop.</summary>
    public AudioClip AsLooping() => new(Name, Samples, SampleRate, loop: true);

    public override string ToString() => Name;
}
