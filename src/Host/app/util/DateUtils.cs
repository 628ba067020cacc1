using System.Globalization;
using Platform.Scripting;

namespace Host.App;

/// <summary>
/// Unix times as local date texts in a named culture. Cultures are looked up by name among the
/// ones the platform defines (ICU), with the user's own overrides ignored; an unknown name raises.
/// Times are seconds since 1970 as a 64-bit number, so dates after 2038 still work.
/// </summary>
[ScriptVisible]
public static class DateUtils
{
    static TimeZoneInfo? s_zone;

    /// <summary>The zone local times are shown in: the machine's, unless a test sets another.</summary>
    internal static TimeZoneInfo Zone
    {
        get => s_zone ?? TimeZoneInfo.Local;
        set => s_zone = value;
    }

    /// <summary>The local date: the culture's short date with a four-digit year, or its month-day pattern without the year.</summary>
    public static string TimeStamp2YMD(long timeStamp, bool includeYear, string areaName)
    {
        var culture = GetCulture(areaName);
        var pattern = includeYear
            ? ConvertYearPattern(culture.DateTimeFormat.ShortDatePattern)
            : culture.DateTimeFormat.MonthDayPattern;
        return GetDateTime(timeStamp).ToString(pattern, culture);
    }

    /// <summary>The local date in the culture's short date pattern with a four-digit year.</summary>
    public static string TimeStamp2ShortDate(long timeStamp, string areaName)
    {
        var culture = GetCulture(areaName);
        return GetDateTime(timeStamp).ToString(ConvertYearPattern(culture.DateTimeFormat.ShortDatePattern), culture);
    }

    /// <summary>The culture's twelve month names joined by ",".</summary>
    public static string GetMonthNames(string areaName)
    {
        var names = GetCulture(areaName).DateTimeFormat.MonthNames;
        // The calendar's table has a thirteenth entry, empty in twelve-month calendars.
        return string.Join(',', names, 0, 12);
    }

    /// <summary>
    /// The local date and time of a Unix time in seconds, with the zone's offset in force at that
    /// moment (daylight saving and zone changes since 1970 included).
    /// </summary>
    [ScriptHidden]
    public static DateTime GetDateTime(long timeStamp) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(timeStamp), Zone);

    /// <summary>Widens a two-digit year: every "yy" becomes "yyyy" unless the pattern is empty or has one already.</summary>
    [ScriptHidden]
    public static string ConvertYearPattern(string datePattern)
    {
        if (string.IsNullOrEmpty(datePattern) || datePattern.Contains("yyyy", StringComparison.Ordinal))
        {
            return datePattern;
        }
        return datePattern.Replace("yy", "yyyy", StringComparison.Ordinal);
    }

    static CultureInfo GetCulture(string areaName) => CultureInfo.GetCultureInfo(areaName, predefinedOnly: true);
}
