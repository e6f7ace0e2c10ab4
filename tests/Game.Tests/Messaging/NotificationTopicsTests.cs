/*
 * Checks how Notification turns the device's language and zone into two push topics, one for the
 * language code and one for the code with the hours, and how it moves a device from old topics to
 * new ones. A test sets the device and the stored values, calls Start, then Settle, and reads the
 * service's requests, its topics and the store. Notification keeps its run values in static
 * members, so NewLaunch resets them and installs a new service before each test and between runs.
 * The tests at the end hand finished tasks straight to ActiveFinishEvent.
 */
using System.Globalization;
using BeastsAndBows.Game.Tests.Framework;
using BeastsAndBows.Sdks.Messaging;
using VantorSDK;
using static VantorSDK.VSDK;

namespace BeastsAndBows.Game.Tests.Messaging;

/// <summary>The topic logic over a real store and the push stand-in, without the game's scene.</summary>
public sealed class NotificationTopicsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a bare world
    /// of its own.
    /// </summary>
    readonly BareWorld bare = new BareWorld(_ => { }).Load();

    public NotificationTopicsTests() => NewLaunch();

    public void Dispose() => bare.Dispose();

    /// <summary>
    /// Looked up on each use because NewLaunch replaces the service; a kept reference would point
    /// at the last run's.
    /// </summary>
    PushMessaging Service => GameServices.Of(bare.World).Messaging;

    /// <summary>A new run on the same device: the run's values afresh, the service remembering what it had.</summary>
    PushMessaging NewLaunch()
    {
        // Static values would otherwise pass from one test or run to the next, and Initialize does
        // nothing once a run has been initialised.
        Notification.ResetForNewRun();
        // The same folder is what lets the new service remember the topics; zero delays mean that
        // no game time has to pass before it answers.
        var service = new PushMessaging(new PushMessagingOptions { DataFolder = bare.Dir, DependencyDelay = TimeSpan.Zero, TaskDelay = TimeSpan.Zero });
        bare.Install(new GameServices { Messaging = service });
        service.AttachTo(bare.World);
        return service;
    }

    void Settle()
    {
        // Each round waits for the service's work and steps a frame to take up the answer; the cap
        // keeps a busy service from looping forever.
        for (int i = 0; i < 20 && !Service.IsIdle; i++)
        {
            Assert.True(Service.WaitUntilPosted(TimeSpan.FromSeconds(10)));
            bare.Step();
        }
        Assert.True(Service.IsIdle);
    }

    void Device(string language, TimeSpan offset)
    {
        bare.Device.SystemLanguage = language;
        bare.Device.UtcOffset = offset;
    }

    /// <summary>
    /// A null leaves the key out altogether, which is not the same as storing an empty code or 0
    /// hours.
    /// </summary>
    void Stored(string? code, int? hours)
    {
        if (code != null) bare.Store.SetString(Notification.LanguageCodeKey, code);
        if (hours is int h) bare.Store.SetInt(Notification.TimeZoneHoursKey, h);
    }

    /// <summary>Topic calls in call order, as "+topic" for joining and "-topic" for leaving.</summary>
    string[] TopicCalls() => Service.Requests.Where(r => r.Operation != PushOperation.RequestPermission)
        .Select(r => (r.Operation == PushOperation.Subscribe ? "+" : "-") + r.Topic).ToArray();

    void Start() => Notification.Initialize(bare.Device.SystemLanguage, null);

    /// <summary>
    /// Columns are language, hours, minutes and topics. Minutes are dropped towards zero, so -3:30
    /// gives -3 and -0:30 gives 0. A negative hour brings its own minus, as in all-es-3. Languages
    /// outside the supported table get en, ChineseSimplified and ChineseTraditional among them,
    /// while plain Chinese gives zh.
    /// </summary>
    public static TheoryData<string, int, int, string[]> DeviceTopics => new()
    {
        { "Swedish", 2, 0, new[] { "all-en", "all-en2" } },
        { "French", 5, 30, new[] { "all-fr", "all-fr5" } },
        { "Spanish", -3, 0, new[] { "all-es", "all-es-3" } },
        { "Spanish", -3, -30, new[] { "all-es", "all-es-3" } },
        { "English", 7, 0, new[] { "all-en", "all-en7" } },
        { "Chinese", 8, 0, new[] { "all-zh", "all-zh8" } },
        { "ChineseSimplified", 8, 0, new[] { "all-en", "all-en8" } },
        { "ChineseTraditional", 8, 0, new[] { "all-en", "all-en8" } },
        { "Vietnamese", 0, -30, new[] { "all-vi", "all-vi0" } },
        { "Japanese", 9, 0, new[] { "all-ja", "all-ja9" } },
        { "Korean", 9, 0, new[] { "all-ko", "all-ko9" } },
        { "Russian", 3, 0, new[] { "all-ru", "all-ru3" } },
        { "Thai", 7, 0, new[] { "all-th", "all-th7" } },
        { "German", 1, 0, new[] { "all-de", "all-de1" } },
        { "Portuguese", -3, 0, new[] { "all-pt", "all-pt-3" } },
        { "Italian", 1, 0, new[] { "all-it", "all-it1" } },
        { "Indonesian", 7, 0, new[] { "all-id", "all-id7" } },
        { "Turkish", 3, 0, new[] { "all-tr", "all-tr3" } },
        { "Hindi", 5, 30, new[] { "all-en", "all-en5" } },
        { "Unknown", 14, 0, new[] { "all-en", "all-en14" } },
        { "Polish", -12, 0, new[] { "all-en", "all-en-12" } },
    };

    [Theory]
    [MemberData(nameof(DeviceTopics))]
    public void A_device_joins_the_topics_of_its_language_and_the_hours_of_its_zone(string language, int hours, int minutes, string[] topics)
    {
        Device(language, new TimeSpan(hours, minutes, 0));

        Start();
        Settle();

        Assert.Equal(topics.Select(t => "+" + t), TopicCalls());
        Assert.Equal(topics, Service.Topics);
        Assert.Equal(topics[0]["all-".Length..], bare.Store.GetString(Notification.LanguageCodeKey));
        // The default is the smallest int, so a key that was not written cannot pass for zone 0.
        Assert.Equal(Notification.TimeZoneHours, bare.Store.GetInt(Notification.TimeZoneHoursKey, int.MinValue));
    }

    [Fact]
    public void The_table_has_the_fourteen_languages()
    {
        Assert.Equal(14, Notification.SupportedLanguages.Count);
        Assert.Equal("en ru ko ja zh es th de pt it id tr vi fr", string.Join(' ', Notification.SupportedLanguages.Values));
    }

    [Fact]
    public void A_negative_hour_is_written_with_a_plain_minus_whatever_the_culture()
    {
        // Put back in the finally block, so that a failed assertion does not leave the Swedish
        // culture to later code on this thread.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");   // writes negative numbers with U+2212
            Device("Spanish", TimeSpan.FromHours(-3));

            Start();
            Settle();

            Assert.Equal(new[] { "all-es", "all-es-3" }, Service.Topics);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void An_undetermined_language_falls_back_to_the_devices_system_language_and_a_given_zone_wins_over_the_devices()
    {
        Device("German", TimeSpan.FromHours(1));
        var zone = TimeZoneInfo.CreateCustomTimeZone("test+0530", new TimeSpan(5, 30, 0), "test", "test");

        // "Unknown" sends Initialize to the device's language, German; the zone passed in gives 5
        // although the device stands at 1.
        Notification.Initialize("Unknown", zone);
        Settle();

        Assert.Equal(new[] { "all-de", "all-de5" }, Service.Topics);
    }

    [Fact]
    public void The_first_run_stores_the_code_and_hours_at_once_before_the_service_answers()
    {
        Device("French", new TimeSpan(5, 30, 0));
        Service.Hold();

        Start();

        // With nothing stored there are no old topics to leave, so the values need not wait for an
        // answer.
        Assert.Equal("fr", bare.Store.GetString(Notification.LanguageCodeKey));
        Assert.Equal(5, bare.Store.GetInt(Notification.TimeZoneHoursKey));
        Assert.Empty(Service.Topics);
        Assert.True(Notification.IsInitialized);
        Service.Release();
        Settle();
        Assert.Equal(new[] { "all-fr", "all-fr5" }, Service.Topics);
    }

    /// <summary>
    /// An empty stored code counts as a first run, so its stored 3 hours lead to no leaving.
    /// Unchanged values join the same topics again. A code without hours reads the hours as the
    /// smallest int and puts that number into the topic to leave, all-en-2147483648.
    /// </summary>
    public static TheoryData<string, string?, int?, string, int, string[], string, int> Runs => new()
    {
        // case, stored code, stored hours, device language, device hours, topic calls, stored code and hours after
        { "first run", null, null, "French", 5, new[] { "+all-fr", "+all-fr5" }, "fr", 5 },
        { "stored code empty", "", 3, "French", 5, new[] { "+all-fr", "+all-fr5" }, "fr", 5 },
        { "same again", "fr", 5, "French", 5, new[] { "+all-fr", "+all-fr5" }, "fr", 5 },
        { "language changed", "en", 7, "German", 7, new[] { "-all-en", "-all-en7", "+all-de", "+all-de7" }, "de", 7 },
        { "zone changed", "en", 7, "English", 8, new[] { "-all-en", "-all-en7", "+all-en", "+all-en8" }, "en", 8 },
        { "both changed", "en", 7, "Spanish", -3, new[] { "-all-en", "-all-en7", "+all-es", "+all-es-3" }, "es", -3 },
        { "hours never stored", "en", null, "English", 0, new[] { "-all-en", "-all-en-2147483648", "+all-en", "+all-en0" }, "en", 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_joins_again_or_leaves_the_old_topics_before_joining_the_new_ones(string name, string? code, int? hours, string language, int deviceHours, string[] calls, string codeAfter, int hoursAfter)
    {
        _ = name;
        Stored(code, hours);
        Device(language, TimeSpan.FromHours(deviceHours));

        Start();
        Settle();

        Assert.Equal(calls, TopicCalls());
        Assert.Equal(codeAfter, bare.Store.GetString(Notification.LanguageCodeKey));
        Assert.Equal(hoursAfter, bare.Store.GetInt(Notification.TimeZoneHoursKey));
        Assert.Equal(1, Service.Requests.Count(r => r.Operation == PushOperation.RequestPermission));
        // Two leaves that succeed bring the counter back to 0; a run without leaves has not moved
        // it.
        Assert.Equal(0, Notification.unsubscribeOkCount);
    }

    [Fact]
    public void A_change_keeps_the_old_stored_values_until_both_old_topics_were_left()
    {
        Stored("en", 7);
        Device("German", TimeSpan.FromHours(7));
        Service.Hold();

        Start();

        // Both leaves are sent without waiting for each other, and no join is sent while they are
        // unanswered.
        Assert.Equal(new[] { "-all-en", "-all-en7" }, TopicCalls());
        // Storing de this early would make a run cut off here forget that the English topics are
        // still to be left.
        Assert.Equal("en", bare.Store.GetString(Notification.LanguageCodeKey));
        Service.Release();
        Settle();
        Assert.Equal("de", bare.Store.GetString(Notification.LanguageCodeKey));
    }

    public static TheoryData<string, bool> FailedLeaves => new()
    {
        { "all-en", false },
        { "all-en7", false },
        { "all-en", true },
        { "all-en7", true },
    };

    [Theory]
    [MemberData(nameof(FailedLeaves))]
    public void A_failed_or_canceled_unsubscription_joins_nothing_this_run_and_the_next_launch_tries_again(string failing, bool canceled)
    {
        Stored("en", 7);
        Device("German", TimeSpan.FromHours(7));
        Service.SetOutcome(PushOperation.Unsubscribe, failing, canceled ? PushOutcome.Canceled : PushOutcome.Failed(MessagingError.Internal));

        Start();
        Settle();

        Assert.Equal(new[] { "-all-en", "-all-en7" }, TopicCalls());
        Assert.Equal(1, Notification.unsubscribeOkCount);
        Assert.Equal("en", bare.Store.GetString(Notification.LanguageCodeKey));
        Assert.Equal(7, bare.Store.GetInt(Notification.TimeZoneHoursKey));

        // The outcome was set on the old service, so in this run both leaves succeed.
        NewLaunch();
        Start();
        Settle();

        // Both leaves are sent again, though one of them went through last time, because the
        // stored values still name the old pair.
        Assert.Equal(new[] { "-all-en", "-all-en7", "+all-de", "+all-de7" }, TopicCalls());
        Assert.Equal("de", bare.Store.GetString(Notification.LanguageCodeKey));
        Assert.Equal(new[] { "all-de", "all-de7" }, Service.Topics);
    }

    [Fact]
    public void A_second_initialisation_in_the_same_run_does_nothing()
    {
        Device("French", TimeSpan.FromHours(5));
        Start();
        Settle();
        var before = Service.Requests.Count;
        float at = Notification.InitTime;
        // A different device makes a second initialisation visible, as it would change the code
        // and send new requests.
        Device("German", TimeSpan.FromHours(1));

        Start();
        Settle();

        Assert.Equal(before, Service.Requests.Count);
        Assert.Equal("fr", Notification.LanguageCode);
        Assert.Equal(at, Notification.InitTime);
    }

    [Fact]
    public void The_initialisation_time_is_the_real_time_since_the_start_when_it_finished()
    {
        // Thirty frames bring the clock to about half a second, so an InitTime left at 0 would be
        // noticed.
        bare.Step(30);

        Start();

        // No frame runs after Start, so the clock still shows the time of the call and the values
        // match exactly.
        Assert.Equal((float)bare.World.Clock.RealtimeSinceStartup, Notification.InitTime);
        Assert.True(Notification.InitTime > 0.4f);
    }

    [Fact]
    public void The_token_is_kept_and_passed_on_and_messages_reach_the_game_only_in_diagnostic_mode()
    {
        var tokens = new List<string>();
        var messages = new List<PushMessage>();
        Notification.OnTokenReceived = tokens.Add;
        Notification.OnMessageReceived = messages.Add;
        Start();
        Settle();
        Service.DeliverMessage(new PushMessage("server", "hi", "there"));
        Settle();

        Assert.Equal(Service.Token, Notification.Token);
        Assert.Equal(new[] { Service.Token }, tokens);
        Assert.Empty(messages);

        NewLaunch();
        // Set after NewLaunch, whose reset gives the run's values afresh; the message is the same
        // as before, so IsDebug is what lets it through.
        Notification.IsDebug = true;
        Notification.OnMessageReceived = messages.Add;
        Start();
        Settle();
        Service.DeliverMessage(new PushMessage("server", "hi", "there"));
        Settle();
        Assert.Equal("hi", Assert.Single(messages).Title);
    }

    [Fact]
    public void The_stored_values_read_as_none_and_the_smallest_int_when_never_stored()
    {
        Assert.Null(Notification.SubscribedLanguageCode);
        Assert.Equal(int.MinValue, Notification.SubscribedTimeZoneHours);
        // Changed key text would lose what players' devices have already stored, so the exact
        // strings are pinned.
        Assert.Equal("Notification.LanguageCode", Notification.LanguageCodeKey);
        Assert.Equal("Notification.TimeZoneHours", Notification.TimeZoneHoursKey);
    }

    [Fact]
    public void The_language_name_table_maps_display_names_to_device_languages_in_its_order()
    {
        Assert.Equal(new[] { "English", "Vietnamese", "Chinese (Simplified)", "French", "German", "Hindi", "Indonesian", "Italian", "Japanese", "Korean", "Portuguese", "Russian", "Spanish", "Thai", "Turkish" },
            LanguageDictionary.diclanguageCode.Keys);
        Assert.Equal("ChineseSimplified", LanguageDictionary.diclanguageCode["Chinese (Simplified)"]);
        Assert.Equal("English", LanguageDictionary.diclanguageCode["Hindi"]);
        bare.Device.SystemLanguage = "Korean";
        Assert.Equal("Korean", LanguageDictionary.GetLanguage());
    }

    // ---- finished tasks into finish callbacks ----

    static Task Canceled() => Task.FromCanceled(new CancellationToken(true));
    /// <summary>
    /// Task.FromException wraps the given AggregateException in another one, so the real errors lie
    /// two levels deep and have to be reached by flattening.
    /// </summary>
    static Task Failed(params Exception[] errors) => Task.FromException(new AggregateException(errors));

    [Fact]
    public void A_canceled_task_reports_false_and_the_operation_canceled()
    {
        (bool, string?)? got = null;
        // got stays null if the callback is not called, so the comparison also proves the call.
        Notification.ActiveFinishEvent((ok, msg) => got = (ok, msg), Canceled(), "SubscribeAsync");
        Assert.Equal((false, "SubscribeAsync canceled"), got);
    }

    [Fact]
    public void A_completed_task_reports_true_and_no_message()
    {
        (bool, string?)? got = null;
        Notification.ActiveFinishEvent((ok, msg) => got = (ok, msg), Task.CompletedTask, "UnsubscribeAsync");
        Assert.Equal((true, (string?)null), got);
    }

    /// <summary>
    /// A service error is named by its code, an undefined code by its number, 99; other exceptions
    /// get no prefix.
    /// </summary>
    public static TheoryData<Exception, string> Errors => new()
    {
        { new MessagingException(MessagingError.TooManyTopics, "too many"), "Error.TooManyTopics: " },
        { new MessagingException((MessagingError)99, "odd"), "Error.99: " },
        { new IOException("disk"), "" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_failed_task_reports_false_with_each_inner_error_named_by_its_code_when_it_is_the_services_own(Exception error, string prefix)
    {
        (bool ok, string? msg)? got = null;
        Notification.ActiveFinishEvent((ok, msg) => got = (ok, msg), Failed(error), "SubscribeAsync");

        Assert.False(got!.Value.ok);
        Assert.Equal("SubscribeAsync encounted an error" + prefix + error, got.Value.msg);
    }

    [Fact]
    public void A_failed_task_lists_all_its_inner_errors_in_flattened_order()
    {
        var a = new MessagingException(MessagingError.NoAccess, "a");
        var b = new InvalidOperationException("b");
        string? msg = null;

        // Inside the task, a sits one group deeper than b, which is why b comes first in the
        // message although a was given first.
        Notification.ActiveFinishEvent((_, m) => msg = m, Task.FromException(new AggregateException(new AggregateException(a), b)), "UnsubscribeAsync");

        // Flattening lists the direct errors before those of nested groups.
        Assert.Equal("UnsubscribeAsync encounted an error" + b + "Error.NoAccess: " + a, msg);
    }

    [Fact]
    public void No_finish_callback_means_nothing_is_called()
    {
        // There is nothing to assert: the test passes as long as neither call throws.
        Notification.ActiveFinishEvent(null, Failed(new IOException("x")), "SubscribeAsync");
        Notification.ActiveFinishEvent(null, Canceled(), "SubscribeAsync");
    }
}
