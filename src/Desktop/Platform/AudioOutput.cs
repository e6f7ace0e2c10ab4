using BeastsAndBows.Engine.Audio;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The speakers. One-shots are Raylib sounds made once per clip, with aliases so that the same clip
/// can overlap itself; voices (music, loops) are audio streams fed from the clip's samples every
/// frame by <see cref="Update"/>. Without an audio device everything is accepted and nothing plays.
/// The device is opened on a worker thread, since probing for one can take a while; the first call
/// that needs it waits for it, so no sound asked for early is lost.
/// </summary>
public sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    const int StreamChunk = 4096;
    const int AliasesPerClip = 6;

    sealed class OneShot
    {
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public int NextAlias;
    }

    sealed class Voice
    {
        public AudioStream Stream;
        public required AudioClip Clip;
        public bool Loop;
        public int Position;
        /// <summary>Chunks of silence queued after the clip ran out; two mean the last sound has been heard.</summary>
        public int SilentChunks;
    }

    readonly Dictionary<AudioClip, OneShot> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    readonly float[] chunk = new float[StreamChunk];
    readonly Task<bool> opening;
    int nextVoice;

    public AudioOutput(Action<string> log)
    {
        opening = Task.Run(() =>
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            bool ok = Raylib.IsAudioDeviceReady();
            if (ok) Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            else log("warning: no audio device; the game plays silently");
            return ok;
        });
    }

    /// <summary>Whether a device was opened; waits for the try.</summary>
    public bool IsReady => opening.GetAwaiter().GetResult();

    // ALSA prints every failed probe of a missing sound card to standard error; the one line above says enough.
    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsReady || clip.Samples.Length == 0) return;
        var entry = SoundFor(clip);
        // The first free copy plays; when all are busy the oldest is restarted.
        Sound pick = entry.Sound;
        if (Raylib.IsSoundPlaying(pick))
        {
            bool found = false;
            for (int i = 0; i < entry.Aliases.Count; i++)
            {
                if (!Raylib.IsSoundPlaying(entry.Aliases[i])) { pick = entry.Aliases[i]; found = true; break; }
            }
            if (!found)
            {
                if (entry.Aliases.Count < AliasesPerClip)
                {
                    pick = Raylib.LoadSoundAlias(entry.Sound);
                    entry.Aliases.Add(pick);
                }
                else
                {
                    pick = entry.Aliases[entry.NextAlias];
                    entry.NextAlias = (entry.NextAlias + 1) % entry.Aliases.Count;
                }
            }
        }
        Raylib.SetSoundVolume(pick, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(pick);
    }

    OneShot SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var entry)) return entry;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into its own buffer here.
            entry = new OneShot { Sound = Raylib.LoadSoundFromWave(wave) };
        }
        sounds[clip] = entry;
        return entry;
    }

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        int id = ++nextVoice;
        if (!IsReady || clip.Samples.Length == 0) return id;
        var voice = new Voice
        {
            Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1),
            Clip = clip,
            Loop = loop,
        };
        Raylib.SetAudioStreamVolume(voice.Stream, Math.Clamp(volume, 0f, 1f));
        Feed(voice);
        Feed(voice);
        Raylib.PlayAudioStream(voice.Stream);
        voices[id] = voice;
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetAudioStreamVolume(v.Stream, Math.Clamp(volume, 0f, 1f));
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopAudioStream(v.Stream);
        Raylib.UnloadAudioStream(v.Stream);
    }

    /// <summary>Tops up the voices' streams; called once a frame by the window loop.</summary>
    public void Update()
    {
        if (!IsReady || voices.Count == 0) return;
        foreach (var (id, v) in voices)
        {
            while (Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
            if (v.SilentChunks >= 2) ended.Add(id);
        }
        for (int i = 0; i < ended.Count; i++) StopVoice(ended[i]);
        ended.Clear();
    }

    void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        int filled = 0;
        while (filled < StreamChunk)
        {
            if (v.Position >= samples.Length)
            {
                if (!v.Loop) break;
                v.Position = 0;
            }
            int n = Math.Min(StreamChunk - filled, samples.Length - v.Position);
            Array.Copy(samples, v.Position, chunk, filled, n);
            filled += n;
            v.Position += n;
        }
        if (filled < StreamChunk)
        {
            Array.Clear(chunk, filled, StreamChunk - filled);
            if (filled == 0) v.SilentChunks++;
        }
        fixed (float* data = chunk) Raylib.UpdateAudioStream(v.Stream, data, StreamChunk);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var id in voices.Keys.ToArray()) StopVoice(id);
        foreach (var entry in sounds.Values)
        {
            foreach (var alias in entry.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(entry.Sound);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
