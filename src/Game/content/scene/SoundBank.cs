using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>Every sound effect and both music tracks, synthesised once per run from layered voices, noises and envelopes.</summary>
public static class SoundBank
{
    static readonly Lazy<Clips> clips = new(Make);
    // The battle track is first needed at the first FIGHT: it is made meanwhile and no start waits for it.
    static readonly Lazy<Task<AudioClip>> battle = new(() => Task.Run(MusicScore.Battle));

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
        sound.animal_dies = new[] { clips.animal_dies };
        sound.human_dies = new[] { clips.human_dies };
        var sources = new AudioSource[PoolSize];
        for (int i = 0; i < sources.Length; i++) sources[i] = world.CreateObject("source_" + i, go.Transform).AddComponent<AudioSource>();
        sound.sound_sources = sources;
        sound.music_loop = clips.music;
        sound.battle_loop = new Lazy<AudioClip>(() => BattleMusic);
        var music = world.CreateObject("music", go.Transform).AddComponent<AudioSource>();
        music.Volume = MusicVolume;
        music.Loop = true;
        sound.music_source = music;
    }

    public static Clips All => clips.Value;

    /// <summary>The battle's track; whoever asks before it is made waits for it.</summary>
    public static AudioClip BattleMusic => battle.Value.Result;

    /// <summary>Synthesises the clips on a worker thread; whoever asks for them before it is done waits for it.</summary>
    public static void Prepare()
    {
        Task.Run(() => clips.Value);
        _ = battle.Value;
    }

    static Clips Make()
    {
        var music = Task.Run(MusicScore.Calm);
        _ = battle.Value;
        var click = Clip("click", 0.06f, s => s
            .Add(0f, 0.06f, Thump(1500f, 900f, 0.012f, 0.35f, Waveform.Triangle))
            .Add(0f, 0.02f, Hiss(FilterKind.HighPass, 5000f, 0.004f, 0.12f, seed: 2)));
        // Buying an ally: a pop with a puff of air rising behind it.
        var spawn = Clip("spawn", 0.22f, s => s
            .Add(0f, 0.2f, new SynthVoice { Wave = Waveform.Sine, Frequency = 280f, EndFrequency = 900f, Decay = 0.09f, Volume = 0.45f })
            .Add(0f, 0.22f, Sweep(FilterKind.BandPass, 600f, 3500f, 0.08f, 0.22f, seed: 3)));
        var drop = Clip("drop", 0.14f, s => s
            .Add(0f, 0.14f, Thump(230f, 110f, 0.05f, 0.45f))
            .Add(0f, 0.05f, Hiss(FilterKind.LowPass, 1400f, 0.015f, 0.3f, seed: 4)));
        // Two into one: a whoosh that rises into a ringing chord with a sparkle on top.
        var merge = Clip("merge", 0.8f, s => s
            .Add(0f, 0.35f, Sweep(FilterKind.BandPass, 300f, 5000f, 0.15f, 0.35f, seed: 5, q: 1.5f) with { Attack = 0.15f })
            .Add(0.25f, 0.55f, Bell(659.25f, 0.25f, 0.22f))
            .Add(0.25f, 0.55f, Bell(987.77f, 0.22f, 0.18f))
            .Add(0.3f, 0.5f, Bell(1318.5f, 0.16f, 0.14f))
            .Add(0.32f, 0.4f, Hiss(FilterKind.HighPass, 7000f, 0.1f, 0.06f, seed: 6)));
        // The bow: the string's twang and the arrow's whoosh away.
        var bowing = Clip("bowing", 0.22f, s => s
            .Add(0f, 0.14f, new SynthVoice { Wave = Waveform.Triangle, Frequency = 720f, EndFrequency = 300f, Glide = 0.03f, Decay = 0.05f, Volume = 0.3f, Vibrato = 0.4f, VibratoRate = 30f })
            .Add(0.01f, 0.2f, Sweep(FilterKind.BandPass, 3200f, 800f, 0.07f, 0.28f, seed: 7, q: 2f) with { Attack = 0.03f }));
        var grabBack = Clip("grab_back", 0.18f, s => s
            .Add(0f, 0.17f, new SynthVoice { Wave = Waveform.Triangle, Frequency = 200f, EndFrequency = 520f, Attack = 0.01f, Decay = 0.12f, Volume = 0.25f })
            .Add(0f, 0.15f, Sweep(FilterKind.BandPass, 500f, 1800f, 0.08f, 0.1f, seed: 8)));
        // A blow landing: a low thump, a crunch and a crack on top.
        var takedamage = Clip("takedamage", 0.2f, s => s
            .Add(0f, 0.2f, Thump(150f, 50f, 0.05f, 0.4f))
            .Add(0f, 0.12f, Sweep(FilterKind.LowPass, 3500f, 400f, 0.03f, 0.3f, seed: 9))
            .Add(0f, 0.03f, Hiss(FilterKind.HighPass, 2500f, 0.006f, 0.25f, seed: 10)));
        // An arrow striking: a short woody thunk.
        var takedamageBowing = Clip("takedamage_bowing", 0.14f, s => s
            .Add(0f, 0.1f, Hiss(FilterKind.BandPass, 1800f, 0.02f, 0.4f, seed: 11, q: 3f))
            .Add(0f, 0.14f, Thump(420f, 170f, 0.03f, 0.35f, Waveform.Triangle)));
        // Creature voices: a beast's falling growl, a soldier's cry.
        var animalDies = Clip("animal_dies", 0.6f, s => s
            .Add(0f, 0.6f, new SynthVoice { Wave = Waveform.Saw, Frequency = 240f, EndFrequency = 80f, Attack = 0.02f, Decay = 0.25f, Volume = 0.22f, FmRatio = 0.5f, FmDepth = 0.35f, Vibrato = 0.6f, VibratoRate = 22f })
            .Add(0f, 0.5f, Sweep(FilterKind.LowPass, 1500f, 300f, 0.2f, 0.25f, seed: 12)));
        var humanDies = Clip("human_dies", 0.55f, s => s
            .Add(0f, 0.2f, new SynthVoice { Wave = Waveform.Triangle, Frequency = 420f, EndFrequency = 360f, Attack = 0.01f, Decay = 0.15f, Volume = 0.3f, FmRatio = 2f, FmDepth = 0.25f, Vibrato = 0.3f, VibratoRate = 7f })
            .Add(0.16f, 0.39f, new SynthVoice { Wave = Waveform.Triangle, Frequency = 330f, EndFrequency = 170f, Attack = 0.02f, Decay = 0.2f, Volume = 0.3f, FmRatio = 2f, FmDepth = 0.3f, Vibrato = 0.5f, VibratoRate = 6f })
            .Add(0f, 0.45f, Hiss(FilterKind.BandPass, 800f, 0.15f, 0.12f, seed: 13, q: 1.2f)));
        var newlevel = Clip("newlevel", 1.0f, s =>
        {
            float[] run = { 523.25f, 659.25f, 783.99f, 1046.5f };
            for (int i = 0; i < run.Length; i++) s.Add(i * 0.11f, 0.5f, Bell(run[i], 0.18f, 0.22f));
            s.Add(0.44f, 0.56f, Bell(1318.5f, 0.3f, 0.2f)).Add(0.44f, 0.56f, Bell(1568f, 0.3f, 0.14f));
            s.Add(0f, 0.5f, Sweep(FilterKind.BandPass, 400f, 4000f, 0.15f, 0.12f, seed: 14) with { Attack = 0.3f });
        });
        // A coin: a bright two-note chime.
        var coin = Clip("coin", 0.32f, s => s
            .Add(0f, 0.12f, Bell(1975.5f, 0.06f, 0.2f))
            .Add(0.06f, 0.26f, Bell(2637f, 0.1f, 0.22f)));
        // An enemy steps in: a low snarl.
        var enemySpawn = Clip("enemy_spawn", 0.32f, s => s
            .Add(0f, 0.32f, new SynthVoice { Wave = Waveform.Saw, Frequency = 120f, EndFrequency = 85f, Attack = 0.03f, Decay = 0.15f, Volume = 0.2f, Vibrato = 0.7f, VibratoRate = 17f, FmRatio = 0.5f, FmDepth = 0.2f })
            .Add(0f, 0.3f, Hiss(FilterKind.LowPass, 700f, 0.12f, 0.18f, seed: 15)));
        var fireball = Clip("fireball", 0.4f, s => s
            .Add(0f, 0.4f, Sweep(FilterKind.LowPass, 5000f, 500f, 0.12f, 0.45f, seed: 16, q: 1.2f) with { Attack = 0.02f })
            .Add(0f, 0.35f, Thump(200f, 60f, 0.1f, 0.35f)));
        // The victory: a bright brass fanfare over a full chord, bells and a cymbal, held for its full length and
        // driven hard, as the loudest moment of the game should be.
        var win = Clip("win", 1.45f, s =>
        {
            float[] fanfare = { 523.25f, 659.25f, 783.99f };
            for (int i = 0; i < fanfare.Length; i++) s.Add(i * 0.13f, 0.2f, Brass(fanfare[i], 0.32f));
            foreach (float f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f }) s.Add(0.39f, 1.06f, Brass(f, 0.3f) with { Decay = 1.6f, Release = 0.35f });
            s.Add(0.39f, 1.06f, new SynthVoice { Wave = Waveform.Triangle, Frequency = 130.81f, Decay = 1.2f, Release = 0.3f, Volume = 0.45f });
            s.Add(0.39f, 1.0f, Bell(2093f, 0.35f, 0.14f)).Add(0.45f, 0.9f, Bell(2637f, 0.3f, 0.1f));
            s.Add(0.39f, 1.0f, Hiss(FilterKind.HighPass, 6000f, 0.35f, 0.12f, seed: 17));
        }, gain: 1.6f, saturate: true);
        var lose = Clip("lose", 1.3f, s =>
        {
            float[] fall = { 392f, 369.99f, 349.23f };
            for (int i = 0; i < fall.Length; i++) s.Add(i * 0.3f, 0.32f, Brass(fall[i], 0.2f) with { Decay = 0.4f, Vibrato = 0.15f });
            s.Add(0.9f, 0.4f, Brass(329.63f, 0.2f) with { Decay = 0.5f, Vibrato = 0.35f, VibratoRate = 5f });
        });
        var warning = Clip("warning_lose", 0.36f, s => s
            .Add(0f, 0.13f, new SynthVoice { Wave = Waveform.Square, Frequency = 440f, Decay = 0.1f, Volume = 0.13f })
            .Add(0.15f, 0.21f, new SynthVoice { Wave = Waveform.Square, Frequency = 330f, Decay = 0.12f, Volume = 0.13f }));
        // Coins pouring into the counter: a quick rising cascade of chimes.
        var collectCoin = Clip("collect_coin", 0.6f, s =>
        {
            float[] run = { 1568f, 1975.5f, 2349.3f, 2637f };
            for (int i = 0; i < run.Length; i++) s.Add(i * 0.06f, 0.24f, Bell(run[i], 0.07f, 0.17f));
            s.Add(0.24f, 0.36f, Bell(3136f, 0.14f, 0.15f)).Add(0.2f, 0.4f, Hiss(FilterKind.HighPass, 8000f, 0.12f, 0.05f, seed: 18));
        });
        // The roulette's tick: very short, so a fast needle makes a clean rattle.
        var rewardClick = Clip("reward_click", 0.04f, s => s
            .Add(0f, 0.04f, Thump(2000f, 1500f, 0.008f, 0.35f, Waveform.Triangle))
            .Add(0f, 0.02f, Hiss(FilterKind.HighPass, 6000f, 0.004f, 0.1f, seed: 19)));
        var machineDestroy = Clip("machine_destroy", 0.7f, s => s
            .Add(0f, 0.7f, Sweep(FilterKind.LowPass, 6000f, 150f, 0.18f, 0.6f, seed: 20, q: 0.9f))
            .Add(0f, 0.6f, Thump(100f, 35f, 0.15f, 0.6f)));
        return new Clips(click, spawn, drop, merge, bowing, grabBack, takedamage, takedamageBowing, animalDies, newlevel, coin, enemySpawn, fireball, win, lose, warning)
        {
            collect_coin = collectCoin,
            reward_click = rewardClick,
            machine_destroy = machineDestroy,
            human_dies = humanDies,
            music = music.Result,
        };
    }

    static AudioClip Clip(string name, float seconds, Action<Score> write, float gain = 1f, bool saturate = false)
    {
        var score = new Score(seconds);
        write(score);
        return score.ToClip(name, gain, saturate);
    }

    /// <summary>A pitch that drops fast: the body of a hit, a knock, a drum.</summary>
    static SynthVoice Thump(float from, float to, float decay, float volume, Waveform wave = Waveform.Sine) =>
        new() { Wave = wave, Frequency = from, EndFrequency = to, Glide = decay * 0.6f, Attack = 0.001f, Decay = decay, Volume = volume };

    /// <summary>A struck bell: a sine bent by a sine at 3.5 times its pitch, bright at the strike.</summary>
    static SynthVoice Bell(float frequency, float decay, float volume) =>
        new() { Frequency = frequency, Attack = 0.002f, Decay = decay, Release = 0.05f, Volume = volume, FmRatio = 3.5f, FmDepth = 0.3f, FmDecay = decay * 0.5f };

    /// <summary>Two saws a little apart, as a horn section.</summary>
    static SynthVoice Brass(float frequency, float volume) =>
        new() { Wave = Waveform.Saw, Frequency = frequency, Attack = 0.02f, Decay = 0.5f, Release = 0.05f, Volume = volume, Detune = 9f, Vibrato = 0.08f, VibratoRate = 6f };

    static NoiseVoice Hiss(FilterKind filter, float cutoff, float decay, float volume, int seed, float q = 0.7f) =>
        new() { Filter = filter, Cutoff = cutoff, Decay = decay, Volume = volume, Seed = seed, Resonance = q };

    /// <summary>Noise whose filter sweeps across the note: a whoosh.</summary>
    static NoiseVoice Sweep(FilterKind filter, float from, float to, float decay, float volume, int seed, float q = 0.7f) =>
        new() { Filter = filter, Cutoff = from, EndCutoff = to, Decay = decay, Volume = volume, Seed = seed, Resonance = q };
}
