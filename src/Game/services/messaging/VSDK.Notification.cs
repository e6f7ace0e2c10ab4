using System.Globalization;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Messaging;

namespace VantorSDK;

public static partial class VSDK
{
    /// <summary>
    /// The device's two broadcast topics, by language and by the hour part of its time zone, and
    /// the change of topics when either moved since the last run. All state lasts for one run.
    /// </summary>
    public static class Notification
    {
        public const string LanguageCodeKey = "Notification.LanguageCode";
        public const string TimeZoneHoursKey = "Notification.TimeZoneHours";
        public const string TopicPrefix = "all-";

        public static bool IsInitialized;
        public static float InitTime;
        public static bool IsDebug;
        public static string? Token;
        public static string? LanguageCode;
        public static int TimeZoneHours;
        public static int unsubscribeOkCount;
        public static Action<string>? OnTokenReceived;
        public static Action<PushMessage>? OnMessageReceived;

        /// <summary>Device language (as the engine names it) to topic code; every other language gets "en".</summary>
        public static readonly IReadOnlyDictionary<string, string> SupportedLanguages = new Dictionary<string, string>
        {
            ["English"] = "en",
            ["Russian"] = "ru",
            ["Korean"] = "ko",
            ["Japanese"] = "ja",
            ["Chinese"] = "zh",
            ["Spanish"] = "es",
            ["Thai"] = "th",
            ["German"] = "de",
            ["Portuguese"] = "pt",
            ["Italian"] = "it",
            ["Indonesian"] = "id",
            ["Turkish"] = "tr",
            ["Vietnamese"] = "vi",
            ["French"] = "fr",
        };

        static World World => RunningGame.CurrentWorld;
        static KeyValueStore Store => World.Store ?? throw new InvalidOperationException("the notification topics need a profile store");
        static PushMessaging Service => GameServices.Of(World).Messaging;

        /// <summary>The code of the topics last joined, or none when never stored.</summary>
        public static string? SubscribedLanguageCode
        {
            get => Store.HasKey(LanguageCodeKey) ? Store.GetString(LanguageCodeKey) : null;
            set => Store.SetString(LanguageCodeKey, value ?? "");
        }

        /// <summary>The hours of the topics last joined; the smallest int when never stored.</summary>
        public static int SubscribedTimeZoneHours
        {
            get => Store.GetInt(TimeZoneHoursKey, int.MinValue);
            set => Store.SetInt(TimeZoneHoursKey, value);
        }

        public static string LanguageTopic(string code) => TopicPrefix + code;

        // Invariant digits and sign: some cultures write the minus as U+2212, which no topic may hold.
        public static string ZoneTopic(string code, int hours) => TopicPrefix + code + hours.ToString(CultureInfo.InvariantCulture);

        public static string CodeFor(string? language) =>
            language != null && SupportedLanguages.TryGetValue(language, out var code) ? code : "en";

        /// <summary>The whole hours of an offset with its sign, minutes dropped: +5:30 gives 5, -3:30 gives -3.</summary>
        public static int HoursOf(TimeSpan utcOffset) => utcOffset.Hours;

        /// <summary>Chooses the topics and joins them, or leaves the old ones first when they changed. Once per run.</summary>
        public static void Initialize(string? language, TimeZoneInfo? timeZone)
        {
            if (IsInitialized) return;
            var world = World;
            var device = world.Device;

            if (language == null || language == LanguageNames.Unknown) language = device.SystemLanguage;
            LanguageCode = CodeFor(language);

            TimeZoneHours = HoursOf(timeZone == null ? device.UtcOffset : timeZone.GetUtcOffset(DeviceUtcNow(device)));

            var service = Service;
            if (IsDebug) service.MessageReceived += OnMessageReceivedHandler;
            service.TokenReceived += OnTokenReceivedHandler;

            service.ContinueWithOnMainThread(service.RequestPermissionAsync(),
                task => ActiveFinishEvent(static (_, _) => { }, task, "RequestPermissionAsync"));

            string? storedCode = SubscribedLanguageCode;
            if (string.IsNullOrEmpty(storedCode) || (storedCode == LanguageCode && SubscribedTimeZoneHours == TimeZoneHours))
            {
                SubscribeNew();
            }
            else
            {
                int storedHours = SubscribedTimeZoneHours;
                UnsubscribeAsync(LanguageTopic(storedCode), CheckUnsubscribeOk);
                UnsubscribeAsync(ZoneTopic(storedCode, storedHours), CheckUnsubscribeOk);
            }

            IsInitialized = true;
            InitTime = (float)world.Clock.RealtimeSinceStartup;
        }

        /// <summary>Stores the current code and hours, then joins both topics; the keys are written before the service answers.</summary>
        public static void SubscribeNew()
        {
            string code = LanguageCode ?? "en";
            SubscribedLanguageCode = code;
            SubscribedTimeZoneHours = TimeZoneHours;
            SubscribeAsync(LanguageTopic(code), null);
            SubscribeAsync(ZoneTopic(code, TimeZoneHours), null);
        }

        public static void SubscribeAsync(string topic, Action<bool, string?>? onFinish)
        {
            var service = Service;
            service.ContinueWithOnMainThread(service.SubscribeAsync(topic), task => ActiveFinishEvent(onFinish, task, "SubscribeAsync"));
        }

        public static void UnsubscribeAsync(string topic, Action<bool, string?>? onFinish)
        {
            var service = Service;
            service.ContinueWithOnMainThread(service.UnsubscribeAsync(topic), task => ActiveFinishEvent(onFinish, task, "UnsubscribeAsync"));
        }

        /// <summary>The new topics are joined only after both old ones were left.</summary>
        public static void CheckUnsubscribeOk(bool complete, string? error)
        {
            if (!complete) return;
            unsubscribeOkCount++;
            if (unsubscribeOkCount == 2)
            {
                unsubscribeOkCount = 0;
                SubscribeNew();
            }
        }

        /// <summary>Turns a finished task of the service into the finish callback.</summary>
        public static void ActiveFinishEvent(Action<bool, string?>? onFinish, Task task, string operation)
        {
            if (onFinish == null) return;
            if (task.IsCanceled)
            {
                onFinish(false, operation + " canceled");
            }
            else if (task.IsFaulted)
            {
                string message = operation + " encounted an error";
                var errors = task.Exception?.Flatten().InnerExceptions ?? (IReadOnlyCollection<Exception>)Array.Empty<Exception>();
                foreach (var e in errors)
                {
                    if (e is MessagingException m) message += "Error." + m.ErrorCode + ": ";
                    message += e.ToString();
                }
                onFinish(false, message);
            }
            else
            {
                onFinish(task.IsCompleted, null);
            }
        }

        public static void OnTokenReceivedHandler(object? sender, TokenReceivedEventArgs e)
        {
            Token = e.Token;
            OnTokenReceived?.Invoke(e.Token);
        }

        public static void OnMessageReceivedHandler(object? sender, MessageReceivedEventArgs e) => OnMessageReceived?.Invoke(e.Message);

        /// <summary>Back to the state at the start of a run; a new world is a new run.</summary>
        public static void ResetForNewRun()
        {
            IsInitialized = false;
            InitTime = 0;
            IsDebug = false;
            Token = null;
            LanguageCode = null;
            TimeZoneHours = 0;
            unsubscribeOkCount = 0;
            OnTokenReceived = null;
            OnMessageReceived = null;
        }

        static DateTime DeviceUtcNow(IDeviceFacts device) => DateTime.SpecifyKind(device.Now - device.UtcOffset, DateTimeKind.Utc);
    }
}
