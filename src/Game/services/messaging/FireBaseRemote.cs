using System.Collections;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Sdks.Messaging;
using VantorSDK;
using VantorSDK.Singleton;

namespace BeastsAndBows.Game;

/// <summary>
/// The messaging start-up: checks the push service, then chooses and joins the device's topics.
/// Persistent; the copy a reloaded scene brings removes itself.
/// </summary>
public class FireBaseRemote : VSDK_PersistentSingleton<FireBaseRemote>
{
    /// <summary>True once the push service's start has run; false before and for a run whose service is unavailable.</summary>
    public static bool initialized;

    static World? runWorld;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Puts the start-up object into a scene being built.</summary>
    public static FireBaseRemote BuildInScene(World world) =>
        world.CreateObject("FireBaseRemote").AddComponent<FireBaseRemote>();

    protected override void Awake()
    {
        base.Awake();
        // A new world is a new run of the game: the run's values start afresh.
        if (runWorld != World)
        {
            runWorld = World;
            initialized = false;
            VSDK.Notification.ResetForNewRun();
        }

        var service = GameServices.Of(World).Messaging;
        service.AttachTo(World);
        // Every copy checks, also one that is removing itself; Initialize runs the topics once.
        service.ContinueWithOnMainThread(service.CheckAndFixDependenciesAsync(), task =>
        {
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available) InitializeFirebase();
            else World.Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
        });
    }

    void InitializeFirebase()
    {
        VSDK.Notification.OnTokenReceived = token =>
        {
            // The copy that set this may be gone; the routine then runs on the one that stayed.
            var owner = Component.IsAlive(this) ? this : Component.IsAlive(_instance) ? _instance : null;
            owner?.StartRoutine(owner.WaitServerOnlineToUpdate(token));
        };
        VSDK.Notification.OnMessageReceived = _ => { };
        VSDK.Notification.Initialize(World.Device.SystemLanguage, null);
        initialized = true;
    }

    public IEnumerator WaitServerOnlineToUpdate(string token)
    {
        yield break;
    }
}
