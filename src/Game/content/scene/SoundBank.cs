/*
 * Builds the game's sound effects and its music loop in code and hands them to the scene's sound
 * player. Make runs behind a Lazy, so the clips are made on the first request and shared by later
 * ones. Calling Prepare early moves that work to a worker thread; Wire reads the same set through
 * All, then creates the audio sources as children of the given object. Adding a sound takes three
 * steps: a member on Clips, its synthesis in Make and its assignment in Wire.
 */
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>Every sound effect, synthesised once per run: short, distinct and gentle on the ear.</summary>
public static class SoundBank
{
    /// <summary>
    /// A Lazy built from a factory alone lets one thread run Make while others block on Value, so
    /// Prepare and All can overlap without synthesising twice. An exception from Make is kept too
    /// and thrown again at each later read.
    /// </summary>
    static readonly Lazy<Clips> clips = new(Make);

    /// <summary>
    /// The constructor parameters all have the same type, so two swapped arguments would still
    /// compile and simply play the wrong sound. Keep this order in step with the call at the end of
    /// Make.
    /// </summary>
    public sealed record Clips(AudioClip click, AudioClip spawn, AudioClip drop, AudioClip merge, AudioClip bowing, AudioClip grab_back, AudioClip takedamage, AudioClip takedamage_bowing, AudioClip animal_dies, AudioClip newlevel, AudioClip coin, AudioClip enemy_spawn, AudioClip fireball, AudioClip win, AudioClip lose, AudioClip warning_lose)
    {
        /// <summary>
        /// These members are set by name in an object initialiser. The null! silences the compiler,
        /// so one left out of the initialiser stays null without a warning.
        /// </summary>
        public AudioClip collect_coin { get; init; } = null!;
        public AudioClip reward_click { get; init; } = null!;
        public AudioClip machine_destroy { get; init; } = null!;
        public AudioClip human_dies { get; init; } = null!;
        public AudioClip music { get; init; } = null!;
    }

    /// <summary>How many effects may sound at once before the oldest source is reused.</summary>
    public const int PoolSize = 8;
    /// <summary>The music plays well under the effects.</summary>
    public const float MusicVolume = 0.5f;

    /// <summary>Hands every clip to the sound player and gives it its pool and its music source.</summary>
    public static void Wire(World world, GameObject go, SoundControl sound)
    {
        // Blocks here until synthesis has finished, or runs it on this thread if Prepare was not
        // called first.
        var clips = All;
        sound.click = clips.click;
        sound.spawn = clips.spawn;
        sound.fireball = clips.fireball;
        sound.takedamage = clips.takedamage;
        sound.takedamage_bowing = clips.takedamage_bowing;
        sound.bowing = clips.bowing;
        sound.merge = clips.merge;
        sound.drop = clips.drop;
        sound.collect_coin = clips.collect_coin;
        sound.lose = clips.lose;
        sound.win = clips.win;
        sound.coin = clips.coin;
        sound.newlevel = clips.newlevel;
        sound.reward_click = clips.reward_click;
        sound.enemy_spawn = clips.enemy_spawn;
        sound.machine_destroy = clips.machine_destroy;
        sound.grab_back = clips.grab_back;
        sound.warning_lose = clips.warning_lose;
        // The player takes an array for the death sounds, so the single clip is wrapped in one of
        // length one.
        sound.animal_dies = new[] { clips.animal_dies };
        sound.human_dies = new[] { clips.human_dies };
        // One source per simultaneous effect, named source_0 to source_7, so that a new sound need
        // not cut off the one before it.
        var sources = new AudioSource[PoolSize];
        for (int i = 0; i < sources.Length; i++) sources[i] = world.CreateObject("source_" + i, go.Transform).AddComponent<AudioSource>();
        sound.sound_sources = sources;
        sound.music_loop = clips.music;
        // The music gets a source outside the pool, so reusing pooled sources for effects cannot
        // cut it off, and its volume and looping are set apart from theirs.
        var music = world.CreateObject("music", go.Transform).AddComponent<AudioSource>();
        music.Volume = MusicVolume;
        music.Loop = true;
        sound.music_source = music;
    }

    public static Clips All => clips.Value;

    /// <summary>Synthesises the clips on a worker thread; whoever asks for them before it is done waits for it.</summary>
    public static void Prepare() => Task.Run(() => clips.Value);

    /// <summary>
    /// Mix layers its parts from a common start, while Sequence places each part at the start time
    /// in seconds paired with it. Frequencies are in hertz and lengths in seconds.
    /// </summary>
    static Clips Make()
    {
        var click = AudioSynth.Tone("click", 880f, 0.05f, Waveform.Triangle, 0.002f, 0.04f, 0.45f);
        var spawn = AudioSynth.Sweep("spawn", 320f, 760f, 0.18f, Waveform.Triangle, 0.005f, 0.08f, 0.45f);
        var drop = AudioSynth.Sweep("drop", 520f, 260f, 0.09f, Waveform.Sine, 0.002f, 0.06f, 0.8f);
        var merge = AudioSynth.Mix("merge",
            AudioSynth.Sweep("m_rise", 300f, 900f, 0.25f, Waveform.Triangle, 0.005f, 0.12f, 0.4f),
            AudioSynth.Chord("m_ring", new[] { 659.25f, 987.77f }, 0.35f, Waveform.Sine, 0.05f, 0.25f, 0.3f));
        // A falling sweep gives the string's twang and a short burst of noise the air. The noise
        // layers here mostly pass their own seed.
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
        // C, E and G climb to a high C and E. Notes start 0.12 s apart but last 0.14 s, so
        // neighbours overlap by 0.02 s and the run has no gaps; the last ends at 0.36 + 0.4 = 0.76
        // s.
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
        // Three major chords, C, D and G, start 0.22 s apart and last 0.25 s, except the final
        // one, which rings until 0.44 + 0.7 = 1.14 s.
        var win = AudioSynth.Sequence("win",
            (AudioSynth.Chord("w1", new[] { 523.25f, 659.25f, 783.99f }, 0.25f, Waveform.Triangle, 0.01f, 0.15f, 0.3f), 0f),
            (AudioSynth.Chord("w2", new[] { 587.33f, 739.99f, 880f }, 0.25f, Waveform.Triangle, 0.01f, 0.15f, 0.3f), 0.22f),
            (AudioSynth.Chord("w3", new[] { 783.99f, 987.77f, 1174.7f }, 0.7f, Waveform.Triangle, 0.01f, 0.5f, 0.3f), 0.44f));
        var lose = AudioSynth.Sequence("lose",
            (AudioSynth.Tone("l1", 392f, 0.3f, Waveform.Triangle, 0.01f, 0.2f, 0.35f), 0f),
            (AudioSynth.Tone("l2", 349.23f, 0.3f, Waveform.Triangle, 0.01f, 0.2f, 0.35f), 0.28f),
            (AudioSynth.Tone("l3", 261.63f, 0.7f, Waveform.Triangle, 0.01f, 0.5f, 0.35f), 0.56f));
        // Here the second note starts at 0.14 s, after the first has ended at 0.12 s, so the two
        // are heard as separate beeps.
        var warning = AudioSynth.Sequence("warning_lose",
            (AudioSynth.Tone("wl1", 440f, 0.12f, Waveform.Square, 0.005f, 0.08f, 0.15f), 0f),
            (AudioSynth.Tone("wl2", 330f, 0.2f, Waveform.Square, 0.005f, 0.15f, 0.15f), 0.14f));
        // Coins pouring into the counter: a quick rising run of bright pings.
        var collectCoin = AudioSynth.Sequence("collect_coin",
            (AudioSynth.Tone("cc1", 1046.5f, 0.08f, Waveform.Square, 0.002f, 0.06f, 0.14f), 0f),
            (AudioSynth.Tone("cc2", 1318.5f, 0.08f, Waveform.Square, 0.002f, 0.06f, 0.14f), 0.07f),
            (AudioSynth.Tone("cc3", 1568f, 0.08f, Waveform.Square, 0.002f, 0.06f, 0.14f), 0.14f),
            (AudioSynth.Chord("cc4", new[] { 2093f, 2637f }, 0.3f, Waveform.Sine, 0.002f, 0.25f, 0.3f), 0.21f));
        // The roulette's tick: very short, so a fast needle makes a clean rattle.
        var rewardClick = AudioSynth.Mix("reward_click",
            AudioSynth.Tone("rc_tick", 1760f, 0.035f, Waveform.Triangle, 0.001f, 0.03f, 0.35f),
            AudioSynth.Tone("rc_air", 6000f, 0.02f, Waveform.Noise, 0.001f, 0.018f, 0.08f, seed: 11));
        var machineDestroy = AudioSynth.Mix("machine_destroy",
            AudioSynth.Tone("md_crash", 2500f, 0.4f, Waveform.Noise, 0.002f, 0.35f, 0.3f, seed: 13),
            AudioSynth.Sweep("md_boom", 140f, 45f, 0.45f, Waveform.Sine, 0.002f, 0.35f, 0.5f));
        var humanDies = AudioSynth.Sequence("human_dies",
            (AudioSynth.Sweep("hd1", 392f, 330f, 0.18f, Waveform.Triangle, 0.01f, 0.08f, 0.3f), 0f),
            (AudioSynth.Sweep("hd2", 311f, 196f, 0.35f, Waveform.Triangle, 0.01f, 0.25f, 0.3f), 0.16f));
        return new Clips(click, spawn, drop, merge, bowing, grabBack, takedamage, takedamageBowing, animalDies, newlevel, coin, enemySpawn, fireball, win, lose, warning)
        {
            collect_coin = collectCoin,
            reward_click = rewardClick,
            machine_destroy = machineDestroy,
            human_dies = humanDies,
            music = Music(),
        };
    }

    /// <summary>
    /// Four bars of a calm tune in C (C, A minor, F, G) at 96 beats a minute: soft chords, a plucked
    /// bass and a simple melody, kept quiet so it sits under the effects. It ends exactly on the bar
    /// line, so it loops without a seam.
    /// </summary>
    static AudioClip Music()
    {
        // A beat is 60 / 96 = 0.625 s and a bar 2.5 s, so the four bars last 10 s.
        const float beat = 60f / 96f;
        const float bar = 4 * beat;
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392f },
            new[] { 220f, 261.63f, 329.63f },
            new[] { 174.61f, 220f, 261.63f },
            new[] { 196f, 246.94f, 293.66f },
        };
        // Each bass note lies an octave below the first note of the chord with the same index, as
        // 130.81 is half of 261.63. The loop below expects four entries in both tables.
        float[] bass = { 130.81f, 110f, 87.31f, 98f };
        // Melody notes per beat, 0 for a rest.
        float[] melody =
        {
            659.25f, 0f, 783.99f, 659.25f,
            587.33f, 523.25f, 0f, 440f,
            523.25f, 0f, 440f, 349.23f,
            392f, 493.88f, 587.33f, 0f,
        };
        // Each part carries its own start in seconds, so the order of adding does not matter: the
        // melody's first note, at 0 s, is added after the last bar's chord.
        var parts = new List<(AudioClip, float)>();
        for (int b = 0; b < 4; b++)
        {
            // The chord fills its whole bar. The last one runs from 7.5 s to 10 s and so sets the
            // loop's length; shortening it would pull the end off the bar line.
            parts.Add((AudioSynth.Chord("pad" + b, chords[b], bar, Waveform.Sine, 0.25f, 0.35f, 0.13f), b * bar));
            // Two bass notes a bar, on beats one and three. Each lasts 1.6 beats, or 1 s, which
            // leaves a short gap before the next at 1.25 s.
            for (int k = 0; k < 2; k++)
                parts.Add((AudioSynth.Tone("bass" + b + k, bass[b], beat * 1.6f, Waveform.Triangle, 0.01f, 0.5f, 0.14f), b * bar + k * 2 * beat));
        }
        // The index gives the start time, so a rest adds no part yet still takes up its beat.
        // Entry 2 starts at 2 * 0.625 = 1.25 s although entry 1 is silent. Sixteen entries fill
        // the four bars; more would run past the chords.
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > 0f)
                parts.Add((AudioSynth.Tone("mel" + i, melody[i], beat * 0.9f, Waveform.Triangle, 0.01f, 0.45f, 0.09f), i * beat));
        return AudioSynth.Sequence("music", parts.ToArray()).AsLooping();
    }
}
