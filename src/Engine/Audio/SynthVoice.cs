namespace BeastsAndBows.Engine.Audio;

/// <summary>
/// One oscillator of the synthesiser with envelopes for its loudness and its pitch: rises over
/// <see cref="Attack"/>, then falls away with the time constant <see cref="Decay"/> and fades out over the
/// last <see cref="Release"/> seconds of the note. Frequencies in Hz, times in seconds.
/// </summary>
public sealed record SynthVoice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>Where the pitch goes; NaN keeps it steady.</summary>
    public float EndFrequency { get; init; } = float.NaN;
    /// <summary>Time constant of the pitch's fall or rise towards <see cref="EndFrequency"/>; 0 glides evenly over the whole note.</summary>
    public float Glide { get; init; }
    public float Attack { get; init; } = 0.005f;
    /// <summary>Time constant of the fall after the attack; infinite holds the note.</summary>
    public float Decay { get; init; } = float.PositiveInfinity;
    public float Release { get; init; } = 0.02f;
    public float Volume { get; init; } = 0.5f;
    /// <summary>A sine at this multiple of the frequency bends the phase: bells, chimes and growls.</summary>
    public float FmRatio { get; init; }
    /// <summary>How far the modulator bends the phase, in cycles, at the start.</summary>
    public float FmDepth { get; init; }
    /// <summary>Time constant of the modulator's fall, so a bell is bright at the strike and mellow after it.</summary>
    public float FmDecay { get; init; } = float.PositiveInfinity;
    /// <summary>Cents between two copies of the oscillator sounding together: a wider, warmer note.</summary>
    public float Detune { get; init; }
    /// <summary>Depth of the pitch's wobble, in semitones.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5f;
}

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>Noise through a resonant filter whose cutoff may sweep: whooshes, hits, breath and cymbals.</summary>
public sealed record NoiseVoice
{
    public FilterKind Filter { get; init; } = FilterKind.LowPass;
    public float Cutoff { get; init; } = 1000f;
    /// <summary>Where the cutoff sweeps; NaN keeps it steady.</summary>
    public float EndCutoff { get; init; } = float.NaN;
    /// <summary>Time constant of the sweep; 0 sweeps evenly (on a log scale) over the whole note.</summary>
    public float Glide { get; init; }
    /// <summary>The filter's Q: 0.7 is plain, higher rings at the cutoff.</summary>
    public float Resonance { get; init; } = 0.7f;
    public float Attack { get; init; } = 0.002f;
    public float Decay { get; init; } = float.PositiveInfinity;
    public float Release { get; init; } = 0.02f;
    public float Volume { get; init; } = 0.5f;
    public int Seed { get; init; } = 1;
}
