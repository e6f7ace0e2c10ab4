using BeastsAndBows.Engine.Audio;

namespace BeastsAndBows.Game.Content;

/// <summary>Every sound effect, synthesised once per run: short, distinct and gentle on the ear.</summary>
public static class SoundBank
{
    static readonly Lazy<Clips> clips = new(Make);

    public sealed record Clips(AudioClip click, AudioClip spawn, AudioClip drop, AudioClip merge, AudioClip bowing, AudioClip grab_back, AudioClip takedamage, AudioClip takedamage_bowing, AudioClip animal_dies, AudioClip newlevel, AudioClip coin, AudioClip enemy_spawn, AudioClip fireball, AudioClip win, AudioClip lose, AudioClip warning_lose);

    public static Clips All => clips.Value;

    static Clips Make()
    {
        var click = AudioSynth.Tone("click", 880f, 0.05f, Waveform.Triangle, 0.002f, 0.04f, 0.45f);
        var spawn = AudioSynth.Sweep("spawn", 320f, 760f, 0.18f, Waveform.Triangle, 0.005f, 0.08f, 0.45f);
        var drop = AudioSynth.Sweep("drop", 520f, 260f, 0.09f, Waveform.Sine, 0.002f, 0.06f, 0.8f);
        var merge = AudioSynth.Mix("merge",
            AudioSynth.Sweep("m_rise", 300f, 900f, 0.25f, Waveform.Triangle, 0.005f, 0.12f, 0.4f),
            AudioSynth.Chord("m_ring", new[] { 659.25f, 987.77f }, 0.35f, Waveform.Sine, 0.05f, 0.25f, 0.3f));
        var bowing = AudioSynth.Mix("bowing",
            AudioSynth.Sweep("b_twang", 640f, 220f, 0.12f, Waveform.Triangle, 0.001f, 0.1f, 0.35f),
            AudioSynth.Tone("b_air", 3000f, 0.1f, Waveform.Noise, 0.01f, 0.08f, 0.08f, seed: 3));
        var grabBack = AudioSynth.Sweep("grab_back", 180f, 520f, 0.16f, Waveform.Saw, 0.005f, 0.1f, 0.18f);
        var takedamage = AudioSynth.Mix("takedamage",
            AudioSynth.Tone("t_thud", 7000f, 0.07f, Waveform.Noise, 0.001f, 0.06f, 0.22f, seed: 5),
            AudioSynth.Sweep("t_low", 160f, 60f, 0.1f, Waveform.Sine, 0.001f, 0.08f, 0.45f));
        var takedamageBowing = AudioSynth.Mix("takedamage_bowing",
            AudioSynth.Tone("tb_tick", 5000f, 0.05f, Waveform.Noise, 0.001f, 0.04f, 0.2f, seed: 7),
            AudioSynth.Sweep("tb_body", 420f, 180f, 0.08f, Waveform.Triangle, 0.001f, 0.06f, 0.3f));
        var animalDies = AudioSynth.Sweep("animal_dies", 440f, 110f, 0.45f, Waveform.Triangle, 0.01f, 0.3f, 0.3f);
        var newlevel = AudioSynth.Sequence("newlevel",
            (AudioSynth.Tone("n1", 523.25f, 0.14f, Waveform.Triangle, 0.005f, 0.08f, 0.4f), 0f),
            (AudioSynth.Tone("n2", 659.25f, 0.14f, Waveform.Triangle, 0.005f, 0.08f, 0.4f), 0.12f),
            (AudioSynth.Tone("n3", 783.99f, 0.14f, Waveform.Triangle, 0.005f, 0.08f, 0.4f), 0.24f),
            (AudioSynth.Chord("n4", new[] { 1046.5f, 1318.5f }, 0.4f, Waveform.Sine, 0.005f, 0.3f, 0.35f), 0.36f));
        var coin = AudioSynth.Sequence("coin",
            (AudioSynth.Tone("c1", 1318.5f, 0.07f, Waveform.Square, 0.002f, 0.05f, 0.18f), 0f),
            (AudioSynth.Tone("c2", 1975.5f, 0.16f, Waveform.Square, 0.002f, 0.12f, 0.18f), 0.06f));
        var enemySpawn = AudioSynth.Sweep("enemy_spawn", 220f, 110f, 0.25f, Waveform.Saw, 0.01f, 0.15f, 0.25f);
        var fireball = AudioSynth.Mix("fireball",
            AudioSynth.Tone("f_noise", 5000f, 0.22f, Waveform.Noise, 0.005f, 0.18f, 0.25f),
            AudioSynth.Sweep("f_body", 300f, 90f, 0.22f, Waveform.Sine, 0.005f, 0.15f, 0.4f));
        var win = AudioSynth.Sequence("win",
            (AudioSynth.Chord("w1", new[] { 523.25f, 659.25f, 783.99f }, 0.25f, Waveform.Triangle, 0.01f, 0.15f, 0.3f), 0f),
            (AudioSynth.Chord("w2", new[] { 587.33f, 739.99f, 880f }, 0.25f, Waveform.Triangle, 0.01f, 0.15f, 0.3f), 0.22f),
            (AudioSynth.Chord("w3", new[] { 783.99f, 987.77f, 1174.7f }, 0.7f, Waveform.Triangle, 0.01f, 0.5f, 0.3f), 0.44f));
        var lose = AudioSynth.Sequence("lose",
            (AudioSynth.Tone("l1", 392f, 0.3f, Waveform.Triangle, 0.01f, 0.2f, 0.35f), 0f),
            (AudioSynth.Tone("l2", 349.23f, 0.3f, Waveform.Triangle, 0.01f, 0.2f, 0.35f), 0.28f),
            (AudioSynth.Tone("l3", 261.63f, 0.7f, Waveform.Triangle, 0.01f, 0.5f, 0.35f), 0.56f));
        var warning = AudioSynth.Sequence("warning_lose",
            (AudioSynth.Tone("wl1", 440f, 0.12f, Waveform.Square, 0.005f, 0.08f, 0.15f), 0f),
            (AudioSynth.Tone("wl2", 330f, 0.2f, Waveform.Square, 0.005f, 0.15f, 0.15f), 0.14f));
        return new Clips(click, spawn, drop, merge, bowing, grabBack, takedamage, takedamageBowing, animalDies, newlevel, coin, enemySpawn, fireball, win, lose, warning);
    }
}
