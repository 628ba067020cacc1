using System.Globalization;
using Host.App;

namespace Host.Tests.App;

public sealed class DateUtilsTests : IDisposable
{
    // Berlin kept one offset all year in 1970 (+1) and has had summer time since 1980 (+2).
    static readonly TimeZoneInfo s_berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    readonly TimeZoneInfo _zoneWas = DateUtils.Zone;

    public DateUtilsTests()
    {
        DateUtils.Zone = s_berlin;
    }

    public void Dispose() => DateUtils.Zone = _zoneWas;

    [Theory]
    [InlineData(0L, "1970-01-01 01:00:00")]
    [InlineData(1609502400L, "2021-01-01 13:00:00")]
    [InlineData(1625140800L, "2021-07-01 14:00:00")]
    [InlineData(1616893199L, "2021-03-28 01:59:59")]
    [InlineData(1616893200L, "2021-03-28 03:00:00")]
    [InlineData(2224040400L, "2040-06-23 07:00:00")]
    public void GetDateTime_applies_the_offset_in_force_at_that_moment(long timeStamp, string expected)
    {
        Assert.Equal(expected, DateUtils.GetDateTime(timeStamp).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("en-US", true, "7/1/2021")]
    [InlineData("en-US", false, "July 1")]
    [InlineData("de-DE", true, "01.07.2021")]
    [InlineData("de-DE", false, "1. Juli")]
    [InlineData("fr-FR", false, "1 juillet")]
    public void TimeStamp2YMD_writes_the_local_date_in_the_named_culture(string culture, bool includeYear, string expected)
    {
        // 23:30 UTC on 30 June is already 1 July in Berlin's summer time.
        Assert.Equal(expected, DateUtils.TimeStamp2YMD(1625095800L, includeYear, culture));
    }

    [Theory]
    [InlineData("en-GB", "01/07/2021")]
    [InlineData("zh-CN", "2021/7/1")]
    public void TimeStamp2ShortDate_writes_the_short_date_with_a_four_digit_year(string culture, string expected)
    {
        Assert.Equal(expected, DateUtils.TimeStamp2ShortDate(1625095800L, culture));
    }

    [Fact]
    public void GetMonthNames_joins_the_twelve_names_without_a_trailing_comma()
    {
        Assert.Equal(
            "January,February,March,April,May,June,July,August,September,October,November,December",
            DateUtils.GetMonthNames("en-US"));
        Assert.Equal(
            "janvier,février,mars,avril,mai,juin,juillet,août,septembre,octobre,novembre,décembre",
            DateUtils.GetMonthNames("fr-FR"));
    }

    [Theory]
    [InlineData("xx-XX")]
    [InlineData("not a culture")]
    public void An_unknown_culture_raises(string culture)
    {
        Assert.Throws<CultureNotFoundException>(() => DateUtils.GetMonthNames(culture));
        Assert.Throws<CultureNotFoundException>(() => DateUtils.TimeStamp2ShortDate(0, culture));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("M/d/yy", "M/d/yyyy")]
    [InlineData("yy/MM/dd", "yyyy/MM/dd")]
    [InlineData("dd.MM.yyyy", "dd.MM.yyyy")]
    [InlineData("d/M/y", "d/M/y")]
    public void ConvertYearPattern_widens_a_two_digit_year_only(string pattern, string expected)
    {
        Assert.Equal(expected, DateUtils.ConvertYearPattern(pattern));
    }
}
