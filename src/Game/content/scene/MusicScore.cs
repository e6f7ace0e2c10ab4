using BeastsAndBows.Engine.Audio;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The game's two music tracks, written note by note: a calm minute for the board and a driving one for
/// the battle. Each ends on its bar line and wraps its last notes round to its start, so it loops
/// without a gap; a pad holds under everything, so the music never drops out.
/// </summary>
public static class MusicScore
{
    /// <summary>Music needs no more than this: half the samples of the effects.</summary>
    public const int SampleRate = 22050;

    // Chords as notes (MIDI numbers: 60 is middle C).
    static readonly int[] C = { 60, 64, 67 }, G = { 55, 59, 62 }, Am = { 57, 60, 64 }, F = { 53, 57, 60 }, Em = { 52, 55, 59 },
        Dm = { 50, 53, 57 }, E = { 52, 56, 59 };

    static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>32 bars at 120 beats a minute (64 s) in C: verse, turn, verse, bridge.</summary>
    public static AudioClip Calm()
    {
        const float beat = 0.5f, bar = 4 * beat;
        int[][] bars =
        {
            C, G, Am, F, C, G, F, G,
            Am, F, C, G, Am, F, G, G,
            C, G, Am, F, C, G, F, G,
            F, G, Em, Am, F, G, C, C,
        };
        var score = new Score(bars.Length * bar, SampleRate, loops: true);
        var random = new Random(7);
        int step = 2;
        for (int b = 0; b < bars.Length; b++)
        {
            float at = b * bar;
            var chord = bars[b];
            bool busy = b is >= 8 and < 16 or >= 24;
            // The pad: each chord swells in under the last one's tail.
            foreach (int n in chord)
                score.Add(at, bar + 0.6f, new SynthVoice { Wave = Waveform.Triangle, Frequency = Hz(n), Attack = 0.35f, Release = 0.6f, Volume = 0.07f, Detune = 7f });
            // A plucked bass on beats one and three.
            for (int k = 0; k < 2; k++)
                score.Add(at + k * 2 * beat, 0.9f, new SynthVoice { Wave = Waveform.Triangle, Frequency = Hz(chord[0] - 12), Attack = 0.005f, Decay = 0.35f, Release = 0.1f, Volume = 0.28f });
            // The tune, on a marimba: a walk over the chord's notes in two octaves, resting now and then.
            for (int e = 0; e < 8; e++)
            {
                if (e % 2 == 1 && random.Next(3) == 0) continue;
                if (e == 7 && b % 4 == 3) continue;
                step = Math.Clamp(step + random.Next(-2, 3), 0, 5);
                int note = chord[step % 3] + 12 * (1 + step / 3);
                score.Add(at + e * beat / 2, 0.6f, Marimba(Hz(note), e % 2 == 0 ? 0.15f : 0.11f));
            }
            // Soft drums: a kick on one and three, a shaker on the off-beats, claps in the busier halves.
            for (int k = 0; k < 2; k++) score.Add(at + k * 2 * beat, 0.3f, Kick(0.35f));
            for (int e = 0; e < 8; e++)
                score.Add(at + e * beat / 2, 0.08f, Hat(e % 2 == 1 ? 0.05f : 0.025f, 100 + b * 8 + e));
            if (busy)
                for (int k = 0; k < 2; k++) score.Add(at + (2 * k + 1) * beat, 0.2f, Clap(0.12f, 1000 + b * 2 + k));
        }
        return score.ToClip("music");
    }

    /// <summary>36 bars at 140 beats a minute (about 62 s) in A minor, with a four-to-the-floor drum and a running bass.</summary>
    public static AudioClip Battle()
    {
        const float beat = 60f / 140f, bar = 4 * beat;
        int[][] bars =
        {
            Am, Am, F, G, Am, Am, F, G,
            Am, F, C, G, Am, F, C, G,
            Dm, Am, E, E, Dm, Am, E, E,
            Am, F, C, G, Am, F, C, G,
            F, G, E, E,
        };
        var score = new Score(bars.Length * bar, SampleRate, loops: true);
        for (int b = 0; b < bars.Length; b++)
        {
            float at = b * bar;
            var chord = bars[b];
            bool lead = b is >= 8 and < 16 or >= 24 and < 32;
            foreach (int n in chord)
            {
                score.Add(at, bar + 0.3f, new SynthVoice { Wave = Waveform.Triangle, Frequency = Hz(n), Attack = 0.1f, Release = 0.3f, Volume = 0.05f, Detune = 10f });
                // A horn stab on the bar's first beat.
                score.Add(at, 0.45f, new SynthVoice { Wave = Waveform.Saw, Frequency = Hz(n), Attack = 0.01f, Decay = 0.18f, Release = 0.1f, Volume = 0.07f, Detune = 8f });
            }
            // The running bass: eighths on the root, an octave jump on the off-beats.
            for (int e = 0; e < 8; e++)
            {
                int note = chord[0] - 24 + (e % 2 == 1 ? 12 : 0);
                score.Add(at + e * beat / 2, beat / 2, new SynthVoice { Wave = Waveform.Saw, Frequency = Hz(note), Attack = 0.003f, Decay = 0.09f, Release = 0.02f, Volume = 0.16f });
                score.Add(at + e * beat / 2, beat / 2, new SynthVoice { Wave = Waveform.Sine, Frequency = Hz(chord[0] - 24), Attack = 0.003f, Decay = 0.15f, Release = 0.02f, Volume = 0.18f });
            }
            // An arpeggio lead in the middle sections.
            if (lead)
                for (int s = 0; s < 8; s++)
                {
                    int note = chord[s % 3] + 12 + (s >= 4 ? 12 : 0);
                    score.Add(at + s * beat / 2, beat * 0.6f, new SynthVoice { Wave = Waveform.Square, Frequency = Hz(note), Attack = 0.003f, Decay = 0.1f, Release = 0.03f, Volume = 0.045f });
                }
            for (int k = 0; k < 4; k++) score.Add(at + k * beat, 0.3f, Kick(0.5f));
            for (int k = 0; k < 2; k++) score.Add(at + (2 * k + 1) * beat, 0.22f, Clap(0.22f, 2000 + b * 2 + k) with { Cutoff = 1800f });
            for (int e = 0; e < 8; e++) score.Add(at + e * beat / 2, 0.06f, Hat(e % 2 == 1 ? 0.07f : 0.04f, 3000 + b * 8 + e));
            // Toms roll into every fourth bar.
            if (b % 4 == 3)
                for (int t = 0; t < 4; t++)
                    score.Add(at + 3 * beat + t * beat / 4, 0.25f, new SynthVoice { Frequency = 220f - 30f * t, EndFrequency = 90f - 10f * t, Glide = 0.05f, Attack = 0.001f, Decay = 0.12f, Volume = 0.3f });
        }
        return score.ToClip("battle_music");
    }

    static SynthVoice Marimba(float frequency, float volume) =>
        new() { Frequency = frequency, Attack = 0.002f, Decay = 0.18f, Release = 0.1f, Volume = volume, FmRatio = 4f, FmDepth = 0.2f, FmDecay = 0.05f };

    static SynthVoice Kick(float volume) =>
        new() { Frequency = 120f, EndFrequency = 42f, Glide = 0.035f, Attack = 0.001f, Decay = 0.12f, Release = 0.05f, Volume = volume };

    static NoiseVoice Hat(float volume, int seed) =>
        new() { Filter = FilterKind.HighPass, Cutoff = 7000f, Attack = 0.001f, Decay = 0.018f, Volume = volume, Seed = seed };

    static NoiseVoice Clap(float volume, int seed) =>
        new() { Filter = FilterKind.BandPass, Cutoff = 1400f, Resonance = 1.2f, Attack = 0.002f, Decay = 0.05f, Volume = volume, Seed = seed };
}
