using BeastsAndBows.Engine;

namespace BeastsAndBows.Game;

public partial class UIController
{
    /// <summary>Raised for every game event, after its log line; tests and tools listen here.</summary>
    public static event Action<string, string, string>? GameEventReported;

    /// <summary>The game-event hook: one diagnostic line per event, showing whether the two back ends are up.</summary>
    public static void LogAFAndFB(string eventName, string key, string value)
    {
        string line = string.Format("loge AFstopped? {0} FBinit? {1} | {2} : {3} : {4}",
            RunningGame.Services.Attribution.IsStopped, FireBaseRemote.initialized, eventName, key, value);
        RunningGame.World?.Log.Error(line);
        GameEventReported?.Invoke(eventName, key, value);
    }
}
