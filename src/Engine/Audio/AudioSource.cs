using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Audio;

/// <summary>
/// Plays clips through the world's audio output. Playing is timed in real time, so a paused game
/// does not hold a sound: a non-looping Play or a one-shot plays until its clip's length has passed.
/// Mute or a zero volume sends nothing to the output, but the timeline runs as if it played.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    float volume = 1f;
    bool mute;
    int voice = -1;
    bool playing, playingLoop;
    double playEndsAt, oneShotsEndAt;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // A new clip silences the old one rather than swapping under it.
            if (playing) Stop();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); RefreshVoice(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; RefreshVoice(); }
    }

    /// <summary>Takes effect at the next Play.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip whenever the object becomes active. Off unless set.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!Attached) return false;
            double now = Now;
            return (playing && (playingLoop || now < playEndsAt)) || now < oneShotsEndAt;
        }
    }

    double Now => World.Clock.RealtimeSinceStartup;

    float Effective(float scale) => mute ? 0f : Math.Clamp(volume * scale * World.Audio.Volume, 0f, 1f);

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what this source played before.</summary>
    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled) return;
        StopVoice();
        playing = true;
        playingLoop = Loop;
        playEndsAt = Now + clip.Length;
        float v = Effective(1f);
        if (v > 0f) voice = World.Audio.Output.StartVoice(clip, v, playingLoop);
        World.Audio.Track(this);
    }

    /// <summary>Stops the clip; one-shots already sent finish on the host but no longer count as playing.</summary>
    public void Stop()
    {
        StopVoice();
        playing = false;
        if (Attached) oneShotsEndAt = 0;
    }

    /// <summary>Plays a clip once over whatever plays, at Volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        oneShotsEndAt = Math.Max(oneShotsEndAt, Now + clip.Length);
        float v = Effective(volumeScale);
        if (v > 0f) World.Audio.Output.PlayOneShot(clip, v);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    // Sources set up after being added get their first chance here.
    protected override void Start()
    {
        if (PlayOnAwake && clip != null && !playing) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Follows a change of volume, mute or master volume on the live voice.</summary>
    internal void RefreshVoice()
    {
        if (!playing || !Attached || IsDestroyed) return;
        float v = Effective(1f);
        if (voice >= 0) World.Audio.Output.SetVoiceVolume(voice, v);
        // A loop that started silent joins in once it can be heard.
        else if (v > 0f && playingLoop && clip != null) voice = World.Audio.Output.StartVoice(clip, v, loop: true);
    }

    /// <summary>Ends a clip that ran out; false once nothing is left to watch.</summary>
    internal bool Retire()
    {
        if (IsDestroyed || !Attached) { voice = -1; playing = false; return false; }
        if (playing && !playingLoop && Now >= playEndsAt)
        {
            StopVoice();
            playing = false;
        }
        return playing;
    }

    void StopVoice()
    {
        if (voice < 0) return;
        World.Audio.Output.StopVoice(voice);
        voice = -1;
    }
}
