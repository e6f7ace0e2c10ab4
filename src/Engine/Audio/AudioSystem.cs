namespace BeastsAndBows.Engine.Audio;

/// <summary>Where sounds go: the host's speakers, or nowhere in headless runs. (Filled in by the audio module.)</summary>
public interface IAudioOutput
{
}

public sealed class SilentAudioOutput : IAudioOutput
{
}

public sealed class AudioSystem
{
    internal AudioSystem(IAudioOutput output) => Output = output;

    public IAudioOutput Output { get; }

    internal void Step(float realDelta) { }
}
