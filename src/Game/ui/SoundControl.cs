using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>Plays the game's sound effects through a rotating pool of sources; silent while the sound switch is off.</summary>
public class SoundControl : Behaviour
{
    public static SoundControl? instance;
    public AudioClip? click, spawn, drop, merge, newlevel, coin, enemy_spawn, fireball, bowing, grab_back, takedamage, takedamage_bowing, win, lose, warning_lose;
    public AudioClip[] animal_dies = Array.Empty<AudioClip>();
    public List<AudioSource> sources = new();
    readonly Queue<AudioSource> queue = new();

    protected override void Awake()
    {
        instance = this;
        foreach (var s in sources) queue.Enqueue(s);
    }

    public void PlayShot(AudioClip? clip, float volume)
    {
        if (clip == null || queue.Count == 0) return;
        if (UIController.instace != null && UIController.instace.sound == 0) return;
        var source = queue.Dequeue();
        queue.Enqueue(source);
        source.PlayOneShot(clip, volume);
    }
}
