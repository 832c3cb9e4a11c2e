using System.Collections;
using System.Globalization;
using Engine;

namespace Talonvale.Farm
{
    /// <summary>Where the farm clock asks the farm server for its time; the farm REST client answers it.</summary>
    public interface IFarmServerTime
    {
        /// <summary>Asks for the server's time; <paramref name="reply"/> gets the body text on the main thread.</summary>
        void GetServerTime(Action<string?> reply);
    }

    /// <summary>The farm clock: the farm server's time, advanced one second each second while the farm runs.</summary>
    public static class FGameData
    {
        public static FGameDataRunner? gameInfo;

        /// <summary>True while a clock object lives; one left over from an ended farm scene does not count.</summary>
        public static bool HasClock => gameInfo != null && gameInfo.IsAlive() && !gameInfo.DestroyPending
            && Runtime.HasCurrent && ReferenceEquals(clockRuntime, Runtime.Current);

        // The engine the clock was made in: one left from an engine that has ended (a test's host) is no clock.
        static Runtime? clockRuntime;

        public static void InitializeGameInfo(SOFarmData database, IFarmServerTime api)
        {
            if (HasClock) return;
            var runner = new GameObject("[Game Info]").AddComponent<FGameDataRunner>();
            gameInfo = runner;
            clockRuntime = Runtime.Current;
            api.GetServerTime(body =>
            {
                if (!runner.IsAlive() || runner.DestroyPending) return;   // the farm ended while the time was asked
                runner.Database = database;
                runner.Time = FNetwork.ParseServerTime(body);
                runner.UpdateGameTime();
            });
        }

        public sealed class FGameDataRunner : Component
        {
            public DateTime Time = DateTime.MinValue;
            public string GameTime = FUtility.FormatGeneral(DateTime.MinValue);
            public SOFarmData? Database;

            Coroutine? clock;

            public void Initialize(DateTime time, SOFarmData database)
            {
                Time = time;
                Database = database;
                UpdateGameTime();
            }

            public void UpdateGameTime()
            {
                StopCoroutine(clock);
                clock = StartCoroutine(Tick());
            }

            // Seconds are counted against the time the clock started, not from each resume: a frame that lands late
            // would otherwise make every following second late too, and the farm clock would fall behind the server.
            // Unscaled time, so a slowed or paused game does not slow the farm.
            IEnumerator Tick()
            {
                double started = Engine.Time.RealTime;
                long counted = 0;
                while (true)
                {
                    long due = (long)Math.Floor(Engine.Time.RealTime - started + 1e-9) + 1;
                    for (; counted < due; counted++) Time = Time.AddSeconds(1);
                    GameTime = FUtility.FormatGeneral(Time);
                    double next = started + counted;
                    yield return new WaitUntil(() => Engine.Time.RealTime + 1e-9 >= next);
                }
            }

            protected override void OnDisable() => StopAllCoroutines();
        }
    }

    public static class FNetwork
    {
        public const string ServerTimeFormat = "yyyy-MM-dd H:mm:ss";

        /// <summary>The server's time text; anything else (or null) is the earliest date.</summary>
        public static DateTime ParseServerTime(string? text) =>
            text != null && DateTime.TryParseExact(text, ServerTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
                ? d : DateTime.MinValue;
    }

    /// <summary>The farm's time arithmetic; "the clock" is the farm clock.</summary>
    public static class FUtility
    {
        static DateTime Clock => FGameData.HasClock ? FGameData.gameInfo!.Time : DateTime.MinValue;

        /// <summary>The clock's text form; <see cref="ParseGeneral"/> reads it back, as it reads the server's form.</summary>
        public static string FormatGeneral(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

        /// <summary>Any common date-and-time text; what cannot be read is the earliest date.</summary>
        public static DateTime ParseGeneral(string? text)
        {
            if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
            var s = FNetwork.ParseServerTime(text);
            if (s != DateTime.MinValue) return s;
            return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : DateTime.MinValue;
        }

        public static TimeSpan GetElapsedTime(string? timeStarted, bool nullCheck)
        {
            var now = Clock;
            if (nullCheck && string.IsNullOrEmpty(timeStarted)) return TimeSpan.Zero;
            return now - ParseGeneral(timeStarted);
        }

        public static TimeSpan GetElapsedTime(string? timeStarted, string? endTime, bool nullCheck)
        {
            if (nullCheck && string.IsNullOrEmpty(timeStarted)) timeStarted = FormatGeneral(Clock);
            var end = ParseGeneral(endTime);
            Log.Info($"farm time: end {endTime}, started {timeStarted}, end read as {FormatGeneral(end)}");
            return end - ParseGeneral(timeStarted);
        }

        public static TimeSpan GetElapsedTimeCustom(string? timeStarted, DateTime timeNow, bool nullCheck)
        {
            if (nullCheck && string.IsNullOrEmpty(timeStarted)) return TimeSpan.Zero;
            return timeNow - ParseGeneral(timeStarted);
        }

        // A rate of 0 or below never ticks: each of these answers 0 rather than NaN or a wrapped integer.
        public static float GetCurrentTime(TimeSpan elapsed, float rate) =>
            rate > 0 ? rate - (float)(elapsed.TotalSeconds % rate) : 0f;

        public static float GetRemainingTime(TimeSpan elapsed, float rate) =>
            rate > 0 ? rate - (float)elapsed.TotalSeconds : 0f;

        public static int GetPointsEarned(TimeSpan elapsed, float rate) =>
            rate > 0 ? (int)Math.Clamp(Math.Truncate(elapsed.TotalSeconds / rate), int.MinValue, int.MaxValue) : 0;

        public static bool TimeHasPassed(string? endTime) => TimeHasPassedCustom(Clock, endTime);

        public static bool TimeHasPassedCustom(DateTime custom, string? endTime) =>
            string.IsNullOrEmpty(endTime) || custom > ParseGeneral(endTime);

        public static string SecondsToTimeSpan(float seconds, bool displayHours)
        {
            if (float.IsNaN(seconds)) seconds = 0;
            // Beyond what a span holds (an endless interval) the text saturates instead of throwing.
            double s = Math.Clamp((double)seconds, -TimeSpan.MaxValue.TotalSeconds + 1, TimeSpan.MaxValue.TotalSeconds - 1);
            var span = TimeSpan.FromMilliseconds(Math.Round(s * 1000));
            return displayHours
                ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
                : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
        }

        /// <summary>A progress bar's fill; a missing maximum is an empty bar (full when inverted), not NaN.</summary>
        public static float ScaleTo01(float value, float max, bool invert)
        {
            float f = max != 0 && float.IsFinite(max) ? value / max : 0f;
            return invert ? 1 - f : f;
        }

        public static float ComputeWeight(float raw) => FightValues.ShownWeight(raw);
    }

    /// <summary>The farm's debug hooks; their gate stays shut, so they write nothing whatever the debug switch says.</summary>
    public static class FDebug
    {
        const bool Writes = false;

        public static void Log(string message, string prefix = "", bool flag = false) => Essentials.VORNDebug.Gate(Writes, Engine.Log.Info, message);
        public static void LogError(string message, string prefix = "", bool flag = false) => Essentials.VORNDebug.Gate(Writes, Engine.Log.Error, message);
    }
}
