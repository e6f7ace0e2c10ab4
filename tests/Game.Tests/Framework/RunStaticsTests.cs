using System.Reflection;
using System.Runtime.CompilerServices;
using BeastsAndBows.Engine;

namespace BeastsAndBows.Game.Tests.Framework;

/// <summary>
/// The game keeps run-long values in statics, as its classes are written; a new start must find them
/// as a fresh process would. A static added without a reset (or a reason it needs none) fails here.
/// </summary>
public class RunStaticsTests
{
    /// <summary>Statics a new start leaves alone, each for a reason of its own.</summary>
    static readonly Dictionary<string, string> Kept = new()
    {
        ["GameSetup.prefetched"] = "the content read ahead for the next start",
        ["RunningGame.<World>k__BackingField"] = "set by the start itself",
        ["FireBaseRemote.runWorld"] = "the messaging start-up resets its run when it meets a new world",
        ["VSDK+Notification.IsInitialized"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.InitTime"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.IsDebug"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.Token"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.LanguageCode"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.TimeZoneHours"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.unsubscribeOkCount"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.OnTokenReceived"] = "reset by the messaging start-up in a new world",
        ["VSDK+Notification.OnMessageReceived"] = "reset by the messaging start-up in a new world",
        ["VMediation_AdaptSwitcher.adapter"] = "counts only while it lives in the running world",
        ["VMediation_Config.configPath"] = "where the tooling keeps the file, not run state",
        ["VMediation_Config._config"] = "the file's contents, read once",
        ["VMediation_Adapter.bannerBackgroundColor"] = "a setting of the build",
        ["Vibration.vibrator"] = "the device's bridge, set by a host",
        ["Vibration.<Requests>k__BackingField"] = "a count over the process, read as a difference",
        ["StoreSettings.address"] = "the store page of the build",
        ["Utils.UILayer"] = "the interface layer's number, the same in every scene",
        ["ObjectIds.last"] = "ids only have to differ, across runs too",
        ["NewMapPopup.map_index"] = "written each time the popup opens, before it is read",
        ["UIController.GameEventReported"] = "the listeners of the game-event hook (tests, tools)",
        ["Unit.damageTexts"] = "a cache of number texts",
    };

    /// <summary>
    /// Readonly and const fields are left out, as are compiler-made types. The compiler-made mark
    /// is tested on the type and not on the field, so the backing fields of static auto-properties
    /// are still included.
    /// </summary>
    static IEnumerable<FieldInfo> RunStatics() =>
        typeof(GameSetup).Assembly.GetTypes()
            // A generic base keeps one static per closed type; those check their world before use.
            .Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral);

    /// <summary>
    /// Drops the namespace but keeps the plus sign of a nested type, giving for example
    /// "VSDK+Notification.Token". Keys in `Kept` must be written in this form.
    /// </summary>
    static string Name(FieldInfo f) => f.DeclaringType!.FullName!.Split('.').Last() + "." + f.Name;

    [Fact]
    public void A_new_start_finds_every_run_long_static_as_a_fresh_run_does()
    {
        var fields = RunStatics().Where(f => !Kept.ContainsKey(Name(f))).ToList();
        // Without this, a filter that matched nothing would let the test pass empty.
        Assert.NotEmpty(fields);
        // The baseline is taken after an install, because other tests in the same process may
        // already have changed these statics.
        GameSetup.Install(new World());
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));

        // A run that went somewhere: every one of them changed.
        foreach (var f in fields) f.SetValue(null, Dirty(f));
        GameSetup.Install(new World());

        // An int that was 3 is spoiled to 10 and must read 3 again. A reset may build a new list,
        // so lists are compared by count and by not being `DirtyList`; other values go through
        // `Equals`.
        var kept = fields.Where(f =>
        {
            object? now = f.GetValue(null), then = fresh[f];
            return now is List<bool> list ? ReferenceEquals(list, DirtyList) || list.Count != ((List<bool>)then!).Count : !Equals(now, then);
        }).Select(Name).ToList();
        // Names are gathered first, so one failure lists every static that was kept.
        Assert.True(kept.Count == 0, "a new start keeps " + string.Join(", ", kept) + ": reset it in GameSetup, or say here why it may stay");
    }

    [Fact]
    public void Every_static_left_alone_still_exists()
    {
        var names = RunStatics().Select(Name).ToHashSet();
        // A renamed or removed static makes its entry fail here, so an old excuse cannot later
        // cover a new field of that name.
        Assert.All(Kept.Keys, k => Assert.Contains(k, names));
    }

    /// <summary>
    /// One shared instance, so the test can recognise by reference a list that was never replaced.
    /// </summary>
    static readonly List<bool> DirtyList = new() { true, false };

    /// <summary>
    /// Gives a value that differs from the current one. Arms are tried from the top, so
    /// `List&lt;bool&gt;` must stay above the general class arm, which would also match it. A
    /// static of another kind, such as a float or string, throws until it gets an arm.
    /// </summary>
    static object Dirty(FieldInfo f) => f.FieldType switch
    {
        var t when t == typeof(bool) => !(bool)f.GetValue(null)!,
        var t when t == typeof(int) => (int)f.GetValue(null)! + 7,
        var t when t == typeof(long) => (long)f.GetValue(null)! + 7,
        var t when t == typeof(List<bool>) => DirtyList,
        // An object left over from another run; made without its constructor, so it joins no world.
        var t when !t.IsValueType && !t.IsAbstract && t != typeof(string) => RuntimeHelpers.GetUninitializedObject(t),
        _ => throw new InvalidOperationException(Name(f) + " is of a kind this test cannot dirty: " + f.FieldType),
    };
}
