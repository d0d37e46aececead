using System.Globalization;
using System.Text;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>
    /// Whole-second time arithmetic from a fixed local epoch (2015-01-01 00:00:00),
    /// with an optional correction of the device clock towards a server clock.
    /// </summary>
    public class TimeUtils
    {
        private static readonly DateTime Jan1st2015 = new DateTime(2015, 1, 1, 0, 0, 0, DateTimeKind.Local);

        public static readonly string dateFormat = "dd/MMM/yyyy";
        public static readonly string timeFormat = "HH:mm:ss";
        public static readonly int secondsPerDay = 86400;
        public static readonly int secondsPerMinute = 60;
        public static readonly int secondsPerHour = 3600;
        public static readonly int secondPerWeek = 604800;

        private static readonly StringBuilder strBuilder = new StringBuilder(16);

        private static int deltaSecondsWithServer { get; set; }

        // Source of "now"; tests replace it to pin the clock.
        internal static Func<DateTime> NowSource = () => DateTime.Now;

        private static DateTime Now => NowSource();

        private static double SecondsSinceEpoch(DateTime time) => (time - Jan1st2015).Ticks / 10_000_000.0;

        public static void Setup(int currentTimeServer)
        {
            deltaSecondsWithServer = currentTimeServer - (int)SecondsSinceEpoch(Now);
        }

        public static ulong ConvertToTimeInSecond(DateTime time)
        {
            return unchecked((ulong)(long)SecondsSinceEpoch(time));
        }

        public static long ConvertToTimeInSecondLong(DateTime time)
        {
            return (long)SecondsSinceEpoch(time);
        }

        public static DateTime ConvertToDateTime(int timeSecond)
        {
            return ConvertToDateTimeLong(timeSecond);
        }

        public static DateTime ConvertToDateTimeLong(long timeSecond)
        {
            return Jan1st2015.AddTicks(checked(timeSecond * 10_000_000L));
        }

        public static int GetCurrentTimeInSecond()
        {
            return (int)SecondsSinceEpoch(Now) + deltaSecondsWithServer;
        }

        public static long GetCurrentTimeInMilisecond()
        {
            long ms = (Now - Jan1st2015).Ticks / 10_000;
            return ms + deltaSecondsWithServer * 1000L;
        }

        public static DateTime GetCurrentDateTime()
        {
            return Now.AddSeconds(deltaSecondsWithServer);
        }

        public static ulong GetTodayMidnightTimeInSecond()
        {
            DateTime now = Now.AddSeconds(deltaSecondsWithServer);
            return ConvertToTimeInSecond(new DateTime(now.Year, now.Month, now.Day, 0, 0, 0));
        }

        public static ulong GetMidnightTimeOfDate(DateTime date)
        {
            return ConvertToTimeInSecond(new DateTime(date.Year, date.Month, date.Day, 0, 0, 0));
        }

        public static string GetDateTimeFormat()
        {
            return dateFormat + " " + timeFormat;
        }

        /// <summary>The next <paramref name="dayOfWeek"/> strictly after <paramref name="from"/> (1 to 7 days on).</summary>
        public static DateTime NextDayOfWeek(DateTime from, DayOfWeek dayOfWeek)
        {
            int start = (int)from.DayOfWeek;
            int target = (int)dayOfWeek;
            if (start < target)
            {
                return from.AddDays(target - start);
            }
            return from.AddDays(target + 7 - start);
        }

        public static string GetDayOfWeekName(int day)
        {
            switch (day)
            {
                case 0: return "Sunday";
                case 1: return "Monday";
                case 2: return "Tuesday";
                case 3: return "Wednesday";
                case 4: return "Thursday";
                case 5: return "Friday";
                case 6: return "Saturday";
                default: return string.Empty;
            }
        }

        /// <summary>
        /// Compact duration text with at most two units: "45s", "5m 30s", "1h:20m", "1d:3h", "0s" for none.
        /// </summary>
        public static string FormatTime(long timeInSeconds)
        {
            strBuilder.Clear();
            if (timeInSeconds <= 0)
            {
                strBuilder.Append("0s");
                return strBuilder.ToString();
            }

            // Integer split: any positive long is representable, no time span overflow.
            long days = timeInSeconds / 86400;
            long rest = timeInSeconds % 86400;
            long hours = rest / 3600;
            rest %= 3600;
            long minutes = rest / 60;
            long seconds = rest % 60;

            CultureInfo culture = CultureInfo.CurrentCulture;
            bool written = false;
            if (days > 0)
            {
                strBuilder.AppendFormat(culture, "{0:0}d:", days);
                written = true;
            }
            if (hours > 0)
            {
                strBuilder.AppendFormat(culture, "{0:0}h", hours);
                if (days > 0)
                {
                    return strBuilder.ToString();
                }
                strBuilder.Append(':');
                written = true;
            }
            if (minutes > 0)
            {
                strBuilder.AppendFormat(culture, "{0:0}m", minutes);
                if (written)
                {
                    return strBuilder.ToString();
                }
                strBuilder.Append(' ');
            }
            if (seconds > 0)
            {
                strBuilder.AppendFormat(culture, "{0}s", seconds);
            }
            return strBuilder.ToString();
        }

        private static int MondayFirstDayNumber(DateTime date)
        {
            return date.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;
        }

        public static DateTime GetThisWeekDay(DateTime currentDate, DayOfWeek dow)
        {
            return currentDate.AddDays((int)dow - MondayFirstDayNumber(currentDate));
        }

        public static DateTime GetNextWeekDay(DateTime currentDate, DayOfWeek dow)
        {
            return currentDate.AddDays(7).AddDays((int)dow - MondayFirstDayNumber(currentDate));
        }

        public static DateTime GetPreviousWeekDay(DateTime currentDate, DayOfWeek dow)
        {
            return currentDate.AddDays(-7).AddDays((int)dow - MondayFirstDayNumber(currentDate));
        }

        public static DateTime StartOfWeek(DateTime dt, DayOfWeek startOfWeek)
        {
            int diff = (7 + (dt.DayOfWeek - startOfWeek)) % 7;
            return dt.Date.AddDays(-diff);
        }
    }
}
