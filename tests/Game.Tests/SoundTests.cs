/*
 * Checks sound from the stored switches to the voices that play, on a game started by
 * ScreensFixture or with a battle team. The first tests follow the pool of sources, a queue whose
 * head is the next to be used, and the settings popup that writes the switches to the store. Later
 * ones check the warning after a loss, the vibrator and the change of music in battle, and measure
 * the samples of the clips themselves. Sound plays are counted in the game's audio record, so
 * tests compare against a count taken earlier or clear the record first.
 */
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The sound player's pool and switch, the settings popup, the music loop and the vibrator bridge.</summary>
public class SoundTests
{
    const string SettingsPath = "UI/SettingPopup/main/";

    [Fact]
    public void Each_effect_takes_the_source_used_longest_ago()
    {
        using var game = Begin();
        var sound = SoundControl.instance!;
        // A copy of the queue in its order before any play, so that each source can be matched
        // with the volume it was given.
        var order = sound.queue_sources.ToArray();
        int n = order.Length;
        Assert.True(n >= 3);
        int before = game.Audio.Played.Count;
        // One effect more than there are sources: the last one comes back to the first source.
        for (int i = 0; i <= n; i++) sound.PlayShot(sound.click, (i + 1) / 100f);
        Assert.Equal(n + 1, game.Audio.Played.Count - before);
        // With three sources the volumes are 0.01, 0.02, 0.03 and 0.04. The fourth play lands on
        // the first source again, leaving 0.04, 0.02 and 0.03, and the second source is then next
        // in line.
        Assert.Equal((n + 1) / 100f, order[0].Volume, 4);
        for (int i = 1; i < n; i++) Assert.Equal((i + 1) / 100f, order[i].Volume, 4);
        Assert.Same(order[1], sound.queue_sources.Peek());
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_no_source_is_taken()
    {
        using var game = Begin(seed: s => s.SetInt("sound", 0));
        var sound = SoundControl.instance!;
        var head = sound.queue_sources.Peek();
        int before = game.Audio.Played.Count;
        sound.PlayShot(sound.coin, 1f);
        Assert.Equal(before, game.Audio.Played.Count);
        // An unchanged head shows that the check of the switch comes before a source is taken from
        // the queue.
        Assert.Same(head, sound.queue_sources.Peek());
    }

    [Fact]
    public void The_switch_is_read_at_every_play()
    {
        using var game = Begin();
        var sound = SoundControl.instance!;
        // Written straight to the store while the game runs, without the settings popup, so a
        // value cached at the start would fail here.
        game.Store.SetInt("sound", 0);
        sound.PlayShot(sound.coin, 1f);
        Assert.Equal(0, Count(game, "coin"));
        game.Store.SetInt("sound", 1);
        sound.PlayShot(sound.coin, 1f);
        Assert.Equal(1, Count(game, "coin"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void The_start_mutes_the_pool_when_sound_is_off(int stored, bool muted)
    {
        using var game = Begin(seed: s => s.SetInt("sound", stored));
        // Only a stored 0 mutes the pool. A 5 leaves it unmuted here, although the settings popup
        // shows the same value as off.
        Assert.All(SoundControl.instance!.sound_sources, s => Assert.Equal(muted, s.Mute));
    }

    [Fact]
    public void The_settings_button_opens_the_switches_as_stored()
    {
        using var game = Begin(seed: s => { s.SetInt("sound", 1); s.SetInt("music", 0); });
        game.Tap("UI/start_ui/extras/btn_setting");
        Assert.True(game.Hub.SettingPopup!.GameObject.ActiveSelf);
        Assert.Equal((true, false), Looks(game, "sound"));
        Assert.Equal((false, true), Looks(game, "music"));
        // Nothing was stored for vibration, and its switch still shows off.
        Assert.Equal((false, true), Looks(game, "vibrate"));
    }

    [Fact]
    public void The_settings_show_the_games_version()
    {
        using var game = Begin();
        game.Tap("UI/start_ui/extras/btn_setting");
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Current);
        Assert.Equal("Beasts & Bows " + GameVersion.Current, TextOf(game, SettingsPath + "txt_version"));
    }

    [Fact]
    public void Switching_sound_off_silences_the_click_and_switching_it_on_plays_it()
    {
        using var game = Begin();
        game.Hub.ShowSetting();
        game.Run(0.3f);
        int clicks = Count(game, "click");
        game.Tap(SettingsPath + "sound_row/sound");
        // The fallback of -1 tells a stored 0 from a missing key, so the test proves that the
        // press wrote something.
        Assert.Equal(0, game.Store.GetInt("sound", -1));
        Assert.Equal((false, true), Looks(game, "sound"));
        // The press that turns sound off makes no click and the one that turns it on does, so the
        // new value must be stored before the click is played.
        Assert.Equal(clicks, Count(game, "click"));
        Assert.All(SoundControl.instance!.sound_sources, s => Assert.True(s.Mute));

        game.Tap(SettingsPath + "sound_row/sound");
        Assert.Equal(1, game.Store.GetInt("sound", -1));
        Assert.Equal((true, false), Looks(game, "sound"));
        Assert.Equal(clicks + 1, Count(game, "click"));
        Assert.All(SoundControl.instance.sound_sources, s => Assert.False(s.Mute));
    }

    [Fact]
    public void A_stored_sound_of_5_shows_off_and_a_press_stores_1()
    {
        using var game = Begin(seed: s => s.SetInt("sound", 5));
        game.Hub.ShowSetting();
        game.Run(0.3f);
        Assert.Equal((false, true), Looks(game, "sound"));
        game.Tap(SettingsPath + "sound_row/sound");
        // Any value but 1 counts as off for the switch, so a press on 5 goes to 1 and not to 0.
        Assert.Equal(1, game.Store.GetInt("sound", -1));
        Assert.Equal((true, false), Looks(game, "sound"));
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.Desktop, false)]
    public void The_vibration_switch_shows_only_where_something_can_vibrate_and_always_reads_off(PlatformKind platform, bool shown)
    {
        // The platform has to be fixed when the game is built, before its scene decides whether to
        // show the row.
        using var game = Begin(game: new TestGame(device: new FixedDeviceFacts { Platform = platform }));
        game.Hub.ShowSetting();
        game.Run(0.3f);
        Assert.Equal(shown, Shown(game, SettingsPath + "vibrate_row"));
        if (shown)
        {
            game.Tap(SettingsPath + "vibrate_row/vibrate");
            Assert.Equal((false, true), Looks(game, "vibrate"));
        }
        Assert.Equal(0, game.Hub.vibrate);
        // Without the row, the switches and the key card close up: no gap where it stood.
        var music = game.Find(SettingsPath + "music_row").GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect();
        var keys = game.Find(SettingsPath + "txt_keys").GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect();
        // The lower bound of 0 keeps the key card from sliding over the music row. The upper bound
        // drops from 180 to 40 when the vibration row between them is hidden.
        Assert.InRange(keys.YMin - music.YMax, 0f, shown ? 180f : 40f);
    }

    [Fact]
    public void The_music_loop_plays_quietly_and_follows_its_switch()
    {
        using var game = Begin();
        // Single fails on two matches as well as on none, so a loop started twice would be caught.
        var loop = Assert.Single(game.Audio.ActiveVoices, v => v.Clip == "music");
        Assert.True(loop.Loop);
        Assert.InRange(loop.Volume, 0.05f, 0.6f);

        game.Hub.ShowSetting();
        game.Run(0.3f);
        game.Tap(SettingsPath + "music_row/music");
        Assert.Equal(0, game.Store.GetInt("music", -1));
        Assert.DoesNotContain(game.Audio.ActiveVoices, v => v.Clip == "music");

        game.Tap(SettingsPath + "music_row/music");
        Assert.Equal(1, game.Store.GetInt("music", -1));
        Assert.Single(game.Audio.ActiveVoices, v => v.Clip == "music");
    }

    [Fact]
    public void With_music_off_the_game_starts_without_the_loop()
    {
        using var game = Begin(seed: s => s.SetInt("music", 0));
        Assert.DoesNotContain(game.Audio.Voices, v => v.Clip == "music");
    }

    /// <summary>
    /// Each row gives the results of earlier battles and whether the next scene should warn. Only
    /// the last result decides: a win then a loss warns, a loss then a win does not.
    /// </summary>
    public static IEnumerable<object[]> Histories() => new[]
    {
        new object[] { Array.Empty<bool>(), false },          // the first scene of a run
        new object[] { new[] { false }, true },
        new object[] { new[] { true }, false },
        new object[] { new[] { false, true }, false },
        new object[] { new[] { true, false }, true },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void After_a_lost_battle_the_next_scene_warns_a_second_after_it_starts(bool[] results, bool warns)
    {
        using var game = Begin();
        foreach (bool won in results)
        {
            // Both statics are set as a finished battle would leave them, and they last through
            // the scene load below.
            WinPopup.win_chains.Add(won);
            WinPopup.isWin = won;
        }
        game.Audio.Clear();
        game.World.LoadScene(GameSetup.GameSceneIndex);
        game.Step();
        game.Run(0.9f);
        Assert.Equal(0, Count(game, "warning_lose"));
        // The warning is still absent after 0.9 s and must have come by 1.1 s, which pins it to
        // about one second after the start.
        game.Run(0.2f);
        Assert.Equal(warns ? 1 : 0, Count(game, "warning_lose"));
    }

    [Fact]
    public void The_first_scene_of_a_run_does_not_warn()
    {
        using var game = Begin();
        game.Run(2f);
        Assert.Equal(0, Count(game, "warning_lose"));
    }

    [Fact]
    public void Vibrating_never_reaches_the_device_and_cancelling_always_does()
    {
        using var game = Begin();
        var device = new Vibration.DeviceVibrator();
        // The vibrator is static and shared by later tests, so it is put back in the finally block
        // even when an assertion fails.
        var previous = Vibration.vibrator;
        Vibration.vibrator = device;
        try
        {
            Vibration.Vibrate(100);
            Vibration.Vibrate();
            // Neither form of Vibrate may raise the device's call count, while Cancel raises it to
            // 1.
            Assert.Equal(0, device.Calls);
            Vibration.Cancel();
            Assert.Equal(1, device.Calls);
            Assert.True(Vibration.HasVibrator());
        }
        finally { Vibration.vibrator = previous; }
    }

    [Fact]
    public void Every_clip_is_short_distinct_and_within_full_scale()
    {
        using var game = Begin();
        var s = SoundControl.instance!;
        var effects = new[] { s.click, s.spawn, s.fireball, s.takedamage, s.takedamage_bowing, s.bowing, s.merge, s.drop, s.collect_coin, s.lose, s.win, s.coin, s.newlevel, s.reward_click, s.enemy_spawn, s.machine_destroy, s.grab_back, s.warning_lose }
            .Concat(s.animal_dies).Concat(s.human_dies).ToArray();
        // Comes first because the checks below read each clip's name and samples without testing
        // for null.
        Assert.All(effects, c => Assert.NotNull(c));
        Assert.Equal(effects.Length, effects.Select(c => c!.Name).Distinct().Count());
        foreach (var clip in effects)
        {
            Assert.InRange(clip!.Length, 0.02f, 1.5f);
            Assert.False(clip.Loop, clip.Name + " is marked to loop");
            // The peak is the largest sample regardless of sign. The range below rejects a clip
            // that is almost silent as well as one that goes past full scale.
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, 1f);
        }
    }

    static (bool on, bool off) Looks(TestGame game, string name)
    {
        var toggle = game.Find(SettingsPath + name + "_row/" + name).Transform;
        // The first child is the look for on and the second the look for off, so the order of the
        // toggle's children matters. Returning both catches a switch that shows the two at once or
        // neither.
        return (toggle.GetChild(0).GameObject.ActiveSelf, toggle.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_win_jingle_sounds_louder_than_any_single_hit()
    {
        var clips = Content.SoundBank.All;
        var hits = new[] { clips.takedamage, clips.takedamage_bowing, clips.fireball, clips.bowing };
        // RMS measures the level over the whole clip, so one high peak in a hit does not make it
        // count as louder than the jingle.
        float win = Rms(clips.win.Samples);
        foreach (var hit in hits)
            Assert.True(win > Rms(hit.Samples), $"the win jingle's RMS {win:F3} is not above {hit.Name}'s {Rms(hit.Samples):F3}");
    }

    [Fact]
    public void Both_music_tracks_are_a_minute_long_at_least_and_never_drop_out_even_across_the_loop()
    {
        var clips = Content.SoundBank.All;
        foreach (var track in new[] { clips.music, Content.SoundBank.BattleMusic })
        {
            Assert.True(track.Loop);
            Assert.True(track.Length >= 60f, $"{track.Name} lasts {track.Length:F1} s");
            float rms = Rms(track.Samples);
            Assert.True(rms > 0.02f, $"{track.Name} is nearly silent: RMS {rms:F3}");
            // At 44,100 samples a second the window is 13,230 samples. Its level is compared with
            // 5 % of the track's own RMS, so a quiet track is not judged by a loud one's measure.
            var (quietest, at) = QuietestWindow(track.Samples, (int)(0.3f * track.SampleRate));
            Assert.True(quietest >= 0.05f * rms,
                $"{track.Name} drops to RMS {quietest:F4} for 0.3 s at {at / (float)track.SampleRate:F2} s, under 5 % of its own {rms:F3}");
        }
        // The sequences are compared sample by sample, so this fails only if the opening 44,100
        // samples are all the same in both tracks.
        Assert.NotEqual(clips.music.Samples.Take(44100), Content.SoundBank.BattleMusic.Samples.Take(44100));
    }

    [Fact]
    public void A_battle_plays_its_own_track_and_the_calm_loop_comes_back_when_it_is_over()
    {
        using var game = TestGame.Begin(new Profile { Team = Profile.TeamOf((0, 9, 0), (0, 9, 1), (1, 9, 4)), Coins = 100, Level = 2 }, settle: 2.2f);
        Assert.Single(game.Audio.ActiveVoices, v => v.Clip == "music");
        game.Tap("UI/start_ui/controls/btn_start");
        game.Step();
        Assert.Single(game.Audio.ActiveVoices, v => v.Clip == "battle_music" && v.Loop);
        Assert.DoesNotContain(game.Audio.ActiveVoices, v => v.Clip == "music");
        // The cap of 3,600 steps stops an endless battle, and the assertion below then fails
        // because the status is still none.
        for (int i = 0; i < 60 * 60 && game.Board.winstatus == winstatus.none; i++) game.Step();
        Assert.Equal(winstatus.win, game.Board.winstatus);
        // One more step after the result gives the music its chance to change back.
        game.Step();
        Assert.Single(game.Audio.ActiveVoices, v => v.Clip == "music");
        Assert.DoesNotContain(game.Audio.ActiveVoices, v => v.Clip == "battle_music");
    }

    [Theory]
    [InlineData(animal_type.human, "human_dies")]
    [InlineData(animal_type.animal, "animal_dies")]
    public void A_fallen_unit_cries_with_its_familys_voice(animal_type family, string clip)
    {
        // A single unit is sent against level 31 so that it falls.
        using var game = TestGame.Begin(new Profile { Team = Profile.TeamOf(((int)family, 0, 4)), Coins = 100, Level = 30 }, settle: 2.2f);
        var ally = game.Board.allies[0];
        game.Tap("UI/start_ui/controls/btn_start");
        int before = 0;
        for (int i = 0; i < 60 * 60 && !ally.dead; i++)
        {
            // Overwritten before every step, so after the loop it holds the count from just before
            // the step in which the ally died. Skipping that many leaves only the sounds of that
            // one step.
            before = game.Audio.Played.Count;
            game.Step();
        }
        Assert.True(ally.dead, "the lone ally held out against level 31");
        var played = game.Audio.Played.Skip(before).Select(p => p.Clip).ToList();
        Assert.Contains(clip, played);
        Assert.DoesNotContain(clip == "human_dies" ? "animal_dies" : "human_dies", played);
    }

    static float Rms(ReadOnlySpan<float> samples)
    {
        // Summed in double because a track has millions of samples and a float total would lose
        // the small squares. An empty span gives 0 instead of a division by zero.
        double sum = 0;
        foreach (float v in samples) sum += v * (double)v;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The quietest stretch of the given length, reading round the end to the start as the loop plays.</summary>
    static (float rms, int at) QuietestWindow(float[] samples, int length)
    {
        // Needs a length above zero and no longer than the samples. The sum of squares slides
        // along by adding the sample that enters and taking off the one that leaves, so each
        // window costs one step. For 0.5, 0, 0, 0.5 and length 2 the sums are 0.25, 0, 0.25 and
        // 0.5, the last taken across the end, and the result is level 0 at index 1.
        double sum = 0;
        for (int i = 0; i < length; i++) sum += samples[i] * (double)samples[i];
        double least = sum;
        int at = 0;
        for (int start = 1; start < samples.Length; start++)
        {
            float gone = samples[start - 1], come = samples[(start + length - 1) % samples.Length];
            sum += come * (double)come - gone * (double)gone;
            // The strict comparison keeps the earliest of equally quiet windows.
            if (sum < least) { least = sum; at = start; }
        }
        // Repeated adding and subtracting can leave a silent window's sum slightly below zero, and
        // its square root would be NaN without the floor at 0.
        return ((float)Math.Sqrt(Math.Max(0, least) / length), at);
    }
}
