/*
 * Checks how play calls on an AudioSource, or on the world's audio, become sounds at an output,
 * and what samples AudioSynth generates. xUnit builds a new AudioSourceTests for each test, so
 * each starts with an empty recorder, its own world and one source. A test sets up the source,
 * plays, moves time on by stepping the world, then reads the recorder: Played holds clip names
 * with levels, while Voices and ActiveVoices show what was started and what still sounds. The
 * synthesis tests need no world and look straight at the clip's samples.
 */
using BeastsAndBows.Engine.Audio;

namespace BeastsAndBows.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    readonly RecordingAudioOutput output = new();
    readonly World world;
    readonly AudioSource source;
    /// <summary>
    /// Half a second long, which the timing tests rely on: it is still sounding after 0.4 s and
    /// over after 0.6 s.
    /// </summary>
    readonly AudioClip coin = AudioSynth.Tone("coin", 880, 0.5f);

    public AudioSourceTests()
    {
        world = new World(new WorldOptions { Seed = 1, Audio = output });
        source = world.CreateObject("speaker").AddComponent<AudioSource>();
    }

    void Run(float seconds, float frame = 0.1f)
    {
        // Rounds instead of truncating, so a float quotient just under a whole number does not
        // lose a frame. Run(0.4f) gives 4 steps of 0.1 s.
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) world.Step(frame);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.8f, 0.5f, 0.4f)]
    [InlineData(1f, 0.25f, 0.25f)]
    public void A_one_shot_goes_to_the_output_at_volume_times_scale(float volume, float scale, float expected)
    {
        source.Volume = volume;
        source.PlayOneShot(coin, scale);
        var (clip, played) = Assert.Single(output.Played);
        Assert.Equal("coin", clip);
        Assert.Equal(expected, played, 5);
    }

    [Fact]
    public void Sounds_are_recorded_in_the_order_played()
    {
        var click = AudioSynth.Tone("click", 2000, 0.05f);
        source.PlayOneShot(click);
        source.Clip = coin;
        source.Play();
        source.PlayOneShot(click, 0.5f);
        // The levels are compared exactly, which works because 1 and 0.5 have exact float forms.
        // Play and PlayOneShot land in the same list, so their relative order is checked too.
        Assert.Equal(new[] { ("click", 1f), ("coin", 1f), ("click", 0.5f) }, output.Played);
    }

    [Theory]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 0f, 1f)]
    [InlineData(false, 1f, 0f)]
    public void Mute_or_zero_volume_plays_nothing(bool mute, float volume, float scale)
    {
        source.Mute = mute;
        source.Volume = volume;
        source.PlayOneShot(coin, scale);
        // Play takes no scale, so in the row with scale 0 and volume 1 it would rightly sound and
        // break the final check. It is called only where mute or zero volume must silence it as
        // well.
        if (scale > 0)
        {
            source.Clip = coin;
            source.Play();
        }
        Assert.Empty(output.Played);
    }

    [Fact]
    public void Play_lasts_the_clip_length_in_real_time_even_while_the_game_is_paused()
    {
        source.Clip = coin;
        // With game time stopped, only unscaled time can end the clip. The checks fall at 0.4 s
        // and 0.6 s, a frame to either side of the 0.5 s length, so float drift in the summed
        // steps cannot change the result.
        world.Clock.TimeScale = 0;
        source.Play();
        Assert.True(source.IsPlaying);
        Run(0.4f);
        Assert.True(source.IsPlaying);
        Run(0.2f);
        Assert.False(source.IsPlaying);
        Assert.True(output.Voices[0].Stopped);
    }

    [Fact]
    public void A_one_shot_counts_as_playing_until_its_length_has_passed()
    {
        source.PlayOneShot(coin);
        Run(0.4f);
        Assert.True(source.IsPlaying);
        Run(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        source.Clip = coin;
        source.Loop = true;
        source.Play();
        // Four times the clip's length. The single voice checked below shows that the loop runs on
        // one voice and does not start a new one on each pass.
        Run(2f);
        Assert.True(source.IsPlaying);
        var voice = Assert.Single(output.Voices);
        Assert.True(voice.Loop);
        Assert.False(voice.Stopped);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(voice.Stopped);
    }

    [Fact]
    public void Volume_and_mute_follow_onto_the_live_voice()
    {
        source.Clip = coin;
        source.Loop = true;
        source.Play();
        var voice = output.Voices[0];
        source.Volume = 0.3f;
        Assert.Equal(0.3f, voice.Volume, 5);
        source.Mute = true;
        Assert.Equal(0f, voice.Volume);
        source.Mute = false;
        world.Audio.Volume = 0.5f;
        // Source volume times master volume: 0.3 * 0.5 = 0.15. Unmuting has to bring back the 0.3
        // set earlier, and the master change has to reach a voice that is already sounding.
        Assert.Equal(0.15f, voice.Volume, 5);
    }

    [Fact]
    public void A_loop_started_muted_joins_in_when_unmuted()
    {
        source.Clip = coin;
        source.Loop = true;
        source.Mute = true;
        source.Play();
        Assert.Empty(output.Played);
        // A muted loop counts as playing although nothing reached the output. That state lets
        // unmuting start a voice with no second call to Play.
        Assert.True(source.IsPlaying);
        source.Mute = false;
        Assert.Single(output.ActiveVoices);
    }

    [Fact]
    public void The_master_volume_scales_and_silences_everything()
    {
        world.Audio.Volume = 0.5f;
        source.PlayOneShot(coin, 0.5f);
        world.Audio.PlayOneShot(coin);
        world.Audio.Volume = 0f;
        source.PlayOneShot(coin);
        world.Audio.PlayOneShot(coin);
        // With the source at its default volume of 1, its shot is 1 * 0.5 * 0.5 = 0.25 and the
        // world's own shot is 1 * 0.5 = 0.5. The two shots at master volume 0 leave no entry at
        // all, not entries at level 0.
        Assert.Equal(new[] { ("coin", 0.25f), ("coin", 0.5f) }, output.Played);
    }

    [Fact]
    public void Play_replaces_the_previous_voice()
    {
        source.Clip = coin;
        source.Loop = true;
        source.Play();
        source.Play();
        // Voices keeps stopped voices, so both starts are counted, while ActiveVoices holds only
        // the replacement.
        Assert.Equal(2, output.Voices.Count);
        Assert.True(output.Voices[0].Stopped);
        Assert.Single(output.ActiveVoices);
    }

    [Fact]
    public void Disabling_the_source_stops_its_voice()
    {
        source.Clip = coin;
        source.Loop = true;
        source.Play();
        source.GameObject.SetActive(false);
        Assert.True(output.Voices[0].Stopped);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_a_source_set_up_after_it_was_added()
    {
        var music = world.CreateObject("music").AddComponent<AudioSource>();
        music.Clip = AudioSynth.Tone("theme", 220, 1f).AsLooping();
        music.Loop = true;
        music.PlayOnAwake = true;
        // PlayOnAwake is set after AddComponent has returned, so the source can act on it only
        // later, in the first step. Playing during AddComponent would miss the clip and the flag.
        Assert.Empty(output.Played);
        world.Step(0.1f);
        Assert.Equal("theme", Assert.Single(output.Played).Clip);
    }

    [Fact]
    public void Nothing_plays_without_a_clip()
    {
        source.Play();
        source.PlayOneShot(null);
        Assert.Empty(output.Played);
        Assert.False(source.IsPlaying);
    }
}

public sealed class AudioSynthTests
{
    static void InRange(AudioClip clip)
    {
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    /// <summary>
    /// Uses absolute values so that a negative swing counts as much as a positive one. Max throws
    /// on a clip with no samples.
    /// </summary>
    static float Peak(AudioClip clip) => clip.Samples.Max(MathF.Abs);

    [Theory]
    [InlineData(Waveform.Sine, 0.1f)]
    [InlineData(Waveform.Square, 0.25f)]
    [InlineData(Waveform.Triangle, 0.5f)]
    [InlineData(Waveform.Saw, 1f)]
    [InlineData(Waveform.Noise, 0.3f)]
    public void A_tone_has_its_length_and_stays_in_range(Waveform waveform, float seconds)
    {
        var clip = AudioSynth.Tone("t", 440, seconds, waveform, volume: 1f);
        Assert.Equal(AudioSynth.SampleRate, clip.SampleRate);
        Assert.Equal(seconds, clip.Length, 4);
        InRange(clip);
        Assert.True(Peak(clip) > 0.5f, "a full-volume tone is audible");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_volume_sets_the_peak(float volume)
    {
        // A square wave sits at its full level, so its peak is the volume itself; other shapes
        // might have no sample exactly at their crest.
        var clip = AudioSynth.Tone("t", 100, 0.3f, Waveform.Square, volume: volume);
        Assert.Equal(volume, Peak(clip), 2);
    }

    [Fact]
    public void Attack_and_release_fade_the_ends()
    {
        var clip = AudioSynth.Tone("t", 440, 0.5f, Waveform.Square, attack: 0.1f, release: 0.1f, volume: 1f);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        // Sample 2205 is 0.05 s at 44100 samples a second, half of the 0.1 s attack, where the
        // level should be about 0.5. The index is tied to that rate and must change with it.
        Assert.True(MathF.Abs(clip.Samples[2205]) < 0.51f, "half way through the attack");
        // The middle sample is at 0.25 s, after the attack ends at 0.1 s and before the release
        // begins at 0.4 s.
        Assert.Equal(1f, MathF.Abs(clip.Samples[clip.Samples.Length / 2]), 3);
    }

    [Fact]
    public void A_sweep_has_its_length_and_stays_in_range()
    {
        var clip = AudioSynth.Sweep("zap", 1200, 200, 0.35f, Waveform.Saw, volume: 1f);
        Assert.Equal(0.35f, clip.Length, 4);
        InRange(clip);
    }

    [Fact]
    public void A_chord_stays_in_range()
    {
        var clip = AudioSynth.Chord("win", [523.25f, 659.25f, 783.99f], 0.6f, Waveform.Square, volume: 1f);
        Assert.Equal(0.6f, clip.Length, 4);
        InRange(clip);
    }

    [Fact]
    public void A_mix_is_as_long_as_its_longest_part_and_never_clips()
    {
        var a = AudioSynth.Tone("a", 100, 0.2f, Waveform.Square, attack: 0, release: 0, volume: 1f);
        var b = AudioSynth.Tone("b", 100, 0.5f, Waveform.Square, attack: 0, release: 0, volume: 1f);
        // With no fades, two equal full-level squares would add up to 2 during the first 0.2 s.
        // The mix must therefore be brought within 1, yet still peak at 1.
        var mix = AudioSynth.Mix("ab", a, b);
        Assert.Equal("ab", mix.Name);
        Assert.Equal(0.5f, mix.Length, 4);
        InRange(mix);
        Assert.Equal(1f, Peak(mix), 3);
    }

    [Fact]
    public void A_sequence_places_its_parts_in_time()
    {
        var note = AudioSynth.Tone("n", 440, 0.1f, volume: 1f);
        var seq = AudioSynth.Sequence("jingle", (note, 0f), (note, 0.15f), (note, 0.3f));
        Assert.Equal(0.4f, seq.Length, 4);
        InRange(seq);
        // 0.125 s lies between the first note's end at 0.1 s and the second's start at 0.15 s, so
        // it must be silent. The check at 0.21 s falls inside the second note, and the total
        // length is 0.3 + 0.1 = 0.4 s.
        int gap = (int)(0.125f * AudioSynth.SampleRate);
        Assert.Equal(0f, seq.Samples[gap]);
        Assert.True(MathF.Abs(seq.Samples[(int)(0.21f * AudioSynth.SampleRate)]) > 0);
    }

    [Fact]
    public void Synthesis_is_repeatable_and_the_seed_changes_the_noise()
    {
        var a = AudioSynth.Tone("hit", 3000, 0.2f, Waveform.Noise, seed: 5);
        var b = AudioSynth.Tone("hit", 3000, 0.2f, Waveform.Noise, seed: 5);
        var c = AudioSynth.Tone("hit", 3000, 0.2f, Waveform.Noise, seed: 6);
        // Compares the samples one by one, so equal content passes even in separate arrays. Only
        // the seed differs for the third clip.
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
    }
}
