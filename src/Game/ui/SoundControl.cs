using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>
/// Plays the game's sound effects through a rotating pool of sources, so short effects overlap instead
/// of cutting each other off; silent while the sound switch is off. Also keeps the quiet music loop
/// that the music switch turns on and off.
/// </summary>
public class SoundControl : Behaviour
{
    public static SoundControl? instance;
    public AudioSource[] sound_sources = Array.Empty<AudioSource>();
    public Queue<AudioSource> queue_sources = new();
    public AudioClip? click, spawn, fireball, takedamage, takedamage_bowing, bowing, merge, drop, collect_coin, lose, win, coin, newlevel, reward_click, enemy_spawn, machine_destroy, grab_back, warning_lose;
    public AudioClip[] animal_dies = Array.Empty<AudioClip>();
    public AudioClip[] human_dies = Array.Empty<AudioClip>();
    /// <summary>The background loop and the source that plays it, outside the effects pool.</summary>
    public AudioClip? music_loop;
    /// <summary>The driving track that takes over from the calm loop while a battle is fought.</summary>
    public Lazy<AudioClip>? battle_loop;
    public AudioSource? music_source;
    bool inBattle;

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this && instance!.World == World)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        queue_sources = new Queue<AudioSource>(sound_sources);
        // A run's first scene has no result yet; only a real loss warns.
        if (WinPopup.win_chains.Count > 0 && !WinPopup.isWin)
            World.Tweens.DelayedCall(1f, () => { if (IsAlive(this)) PlayShot(warning_lose, 1f); }, realTime: true, target: this);
    }

    protected override void Start() => ChangeMusicVolume();

    /// <summary>One effect on the source used longest ago; the switch is read from the profile every time.</summary>
    public void PlayShot(AudioClip? clip, float volume)
    {
        if (SoundSwitch() == 0) return;
        if (queue_sources.Count == 0) return;
        var source = queue_sources.Dequeue();
        source.Volume = volume;
        source.PlayOneShot(clip, 1f);
        queue_sources.Enqueue(source);
    }

    public void ChangeSoundVolume()
    {
        bool mute = SoundSwitch() == 0;
        foreach (var source in sound_sources)
            if (IsAlive(source)) source.Mute = mute;
    }

    /// <summary>The battle track from the start of a fight to its end, the calm loop the rest of the time.</summary>
    public void SetBattle(bool fighting)
    {
        if (inBattle == fighting) return;
        inBattle = fighting;
        ChangeMusicVolume();
    }

    /// <summary>Starts the loop when the music switch is on and stops it when off.</summary>
    public void ChangeMusicVolume()
    {
        var loop = inBattle && battle_loop != null ? battle_loop.Value : music_loop;
        if (!IsAlive(music_source) || loop == null) return;
        var hub = Hub;
        bool on = (hub != null ? hub.music : World.Store?.GetInt("music", 1) ?? 1) != 0;
        if (on)
        {
            if (music_source!.IsPlaying && music_source.Clip == loop) return;
            music_source.Clip = loop;
            music_source.Loop = true;
            music_source.Play();
        }
        else music_source!.Stop();
    }

    // The hub owns the profile; before it wakes (or without one) the same key is read from the store.
    int SoundSwitch()
    {
        var hub = Hub;
        if (hub != null) return hub.sound;
        return World.Store?.GetInt("sound", 1) ?? 1;
    }

    UIController? Hub => UIController.instace is { } hub && IsAlive(hub) && hub.World == World ? hub : null;
}
