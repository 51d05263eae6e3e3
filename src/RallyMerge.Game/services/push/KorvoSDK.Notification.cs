using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Services.Push;

public static partial class KorvoSDK
{
    /// <summary>
    /// Push topics by language and time zone: "all-vi" and "all-vi7" for a Vietnamese device at UTC+7.
    /// The pair last asked for is kept in the profile; when it changes, the old topics are left and,
    /// once both are left, the new pair is subscribed. All state is class-wide and lasts the run.
    /// </summary>
    public static class Notification
    {
        private const string LanguageKey = "Notification.LanguageCode";
        private const string TimeZoneKey = "Notification.TimeZoneHours";

        static Notification() => StaticReset.PerWorld(() =>
        {
            IsInitialized = false;
            InitTime = 0f;
            IsDebug = false;
            Token = null;
            LanguageCode = "";
            TimeZoneHours = 0;
            unsubscribeOkCount = 0;
            OnTokenReceived = null;
            OnMessageReceived = null;
        });

        private static int unsubscribeOkCount;

        private static readonly ReadOnlyDictionary<SystemLanguage, string> SupportedLanguages = new(new Dictionary<SystemLanguage, string>
        {
            [SystemLanguage.English] = "en",
            [SystemLanguage.Russian] = "ru",
            [SystemLanguage.Korean] = "ko",
            [SystemLanguage.Japanese] = "ja",
            [SystemLanguage.Chinese] = "zh",
            [SystemLanguage.Spanish] = "es",
            [SystemLanguage.Thai] = "th",
            [SystemLanguage.German] = "de",
            [SystemLanguage.Portuguese] = "pt",
            [SystemLanguage.Italian] = "it",
            [SystemLanguage.Indonesian] = "id",
            [SystemLanguage.Turkish] = "tr",
            [SystemLanguage.Vietnamese] = "vi",
            [SystemLanguage.French] = "fr",
        });

        public static bool IsInitialized { get; private set; }

        /// <summary>Real time since start, in seconds, when <see cref="Initialize"/> finished.</summary>
        public static float InitTime { get; private set; }

        public static bool IsDebug { get; set; }

        public static string? Token { get; private set; }

        public static string LanguageCode { get; private set; } = "";

        public static int TimeZoneHours { get; private set; }

        /// <summary>The language code of the topics last subscribed; null when none is stored.</summary>
        public static string? SubscribedLanguageCode
        {
            get
            {
                var prefs = World.Current.prefs;
                return prefs.HasKey(LanguageKey) ? prefs.GetString(LanguageKey, "") : null;
            }
            private set => World.Current.prefs.SetString(LanguageKey, value ?? "");
        }

        /// <summary>The hours of the topics last subscribed; <see cref="int.MinValue"/> when none is stored.</summary>
        public static int SubscribedTimeZoneHours
        {
            get => World.Current.prefs.GetInt(TimeZoneKey, int.MinValue);
            private set => World.Current.prefs.SetInt(TimeZoneKey, value);
        }

        public static Action<string>? OnTokenReceived { get; set; }

        public static Action<PushMessage>? OnMessageReceived { get; set; }

        /// <summary>"all-" and the code.</summary>
        public static string LanguageTopic(string code) => "all-" + code;

        /// <summary>"all-", the code and the hours in decimal ("all-pt-3").</summary>
        public static string ZoneTopic(string code, int hours) => "all-" + code + hours.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Chooses the language code and zone hours, starts the client's events and permission request,
        /// and subscribes (or first leaves the old topics). A second call does nothing.
        /// <paramref name="timeZone"/> null means the device's local zone.
        /// </summary>
        public static void Initialize(SystemLanguage language, TimeZoneInfo? timeZone)
        {
            if (IsInitialized)
                return;
            var world = World.Current;
            if (language == SystemLanguage.Unknown)
                language = SystemLanguages.FromIsoCode(world.app.systemLanguage);
            LanguageCode = SupportedLanguages.TryGetValue(language, out var code) ? code : "en";
            TimeZoneHours = ZoneHours(world, timeZone);
            var client = world.GetSystem<PlatformServices>().push;
            if (IsDebug)
                client.MessageReceived += OnMessageReceivedHandler;
            client.TokenReceived += OnTokenReceivedHandler;
            Continue(() => client.RequestPermissionAsync(), (_, _) => { }, "RequestPermissionAsync");

            var stored = SubscribedLanguageCode;
            if (!string.IsNullOrEmpty(stored) && !SupportedLanguages.Values.Contains(stored))
            {
                // Only codes of the table are ever stored: anything else was never subscribed.
                world.log.Warning($"push: the stored language code \"{stored}\" is not one of ours; subscribing afresh");
                stored = null;
            }
            if (string.IsNullOrEmpty(stored) || (stored == LanguageCode && SubscribedTimeZoneHours == TimeZoneHours))
                SubscribeNew();
            else
            {
                var hours = SubscribedTimeZoneHours;
                UnsubscribeAsync(LanguageTopic(stored), CheckUnsubscribeOk);
                UnsubscribeAsync(ZoneTopic(stored, hours), CheckUnsubscribeOk);
            }
            IsInitialized = true;
            InitTime = world.time.realtimeSinceStartup;
        }

        /// <summary>The hours of the zone's offset now, keeping the sign and dropping minutes (−3:30 gives −3).</summary>
        private static int ZoneHours(World world, TimeZoneInfo? timeZone)
        {
            var local = world.localClock;
            if (timeZone is null)
                return local.UtcOffset.Hours;
            var utcNow = DateTime.SpecifyKind(local.Now - local.UtcOffset, DateTimeKind.Utc);
            return timeZone.GetUtcOffset(utcNow).Hours;
        }

        /// <summary>Asks the client to subscribe; <paramref name="onFinish"/> gets (complete, error) on the main thread.</summary>
        public static void SubscribeAsync(string topic, Action<bool, string?>? onFinish)
        {
            if (IsDebug)
                onFinish += (complete, error) => Diagnose("SubscribeAsync " + topic, complete, error);
            var client = World.Current.GetSystem<PlatformServices>().push;
            Continue(() => client.SubscribeAsync(topic), onFinish, "SubscribeAsync");
        }

        /// <summary>Asks the client to leave a topic; <paramref name="onFinish"/> as for <see cref="SubscribeAsync"/>.</summary>
        public static void UnsubscribeAsync(string topic, Action<bool, string?>? onFinish)
        {
            if (IsDebug)
                onFinish += (complete, error) => Diagnose("UnsubscribeAsync " + topic, complete, error);
            var client = World.Current.GetSystem<PlatformServices>().push;
            Continue(() => client.UnsubscribeAsync(topic), onFinish, "UnsubscribeAsync");
        }

        /// <summary>Records the current pair before asking, then subscribes both topics.</summary>
        private static void SubscribeNew()
        {
            SubscribedLanguageCode = LanguageCode;
            SubscribedTimeZoneHours = TimeZoneHours;
            SubscribeAsync(LanguageTopic(LanguageCode), null);
            SubscribeAsync(ZoneTopic(LanguageCode, TimeZoneHours), null);
        }

        private static void CheckUnsubscribeOk(bool complete, string? error)
        {
            if (!complete)
                return;
            unsubscribeOkCount++;
            if (unsubscribeOkCount < 2)
                return;
            unsubscribeOkCount = 0;
            // Both old topics are left: join the new ones, or the device would stay on none for good.
            SubscribeNew();
        }

        internal static int unsubscribeOkCountForTests => unsubscribeOkCount;

        private static void Continue(Func<Task> request, Action<bool, string?>? onFinish, string operation)
        {
            Task task;
            try
            {
                task = request();
            }
            catch (Exception e)
            {
                task = Task.FromException(e);
            }
            World.Current.GetSystem<PlatformServices>().Continue(task, t => ActiveFinishEvent(onFinish, t, operation));
        }

        private static void ActiveFinishEvent(Action<bool, string?>? onFinish, Task task, string operation)
        {
            if (onFinish is null)
                return;
            if (task.IsCanceled)
            {
                onFinish(false, operation + " canceled");
                return;
            }
            if (task.IsFaulted)
            {
                var text = new StringBuilder(operation + " encounted an error");
                foreach (var e in task.Exception!.Flatten().InnerExceptions)
                {
                    if (e is PushException push)
                        text.Append(CultureInfo.InvariantCulture, $"Error.{push.ErrorCode}: ");
                    text.Append(e.ToString());
                }
                onFinish(false, text.ToString());
                return;
            }
            onFinish(true, null);
        }

        private static void OnTokenReceivedHandler(string token)
        {
            Token = token;
            OnTokenReceived?.Invoke(Token);
        }

        private static void OnMessageReceivedHandler(PushMessage message)
        {
            var text = new StringBuilder("New message: id=" + message.messageId + ", ");
            if (message.notification is { } n)
                text.Append("title=" + n.title + ", body=" + n.body + "\n");
            if (message.data.Count > 0)
            {
                text.Append("data: ");
                foreach (var (key, value) in message.data)
                    text.Append(key + "=" + value + ", ");
            }
            World.CurrentOrNull?.log.Debug(text.ToString());
            OnMessageReceived?.Invoke(message);
        }

        private static void Diagnose(string what, bool complete, string? error) =>
            World.CurrentOrNull?.log.Debug(complete ? $"push: {what} done" : $"push: {what} failed: {error}");
    }
}
