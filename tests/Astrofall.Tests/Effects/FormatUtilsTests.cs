/*
 * Pins the exact texts FormatUtils produces for prices, buy-ins, balances, jackpots, lists, maps,
 * log times and bracket conversion. Results that depend on the culture are checked inside a
 * CultureScope, which sets the current culture and restores it on leaving the test, so the
 * machine's own settings do not matter.
 */
using System.Collections;
using Astrofall.Effects;

namespace Astrofall.Tests.Effects;

public class FormatUtilsTests
{
    /// <summary>
    /// The rows sit on both sides of each limit. Prices shorten to whole K from 100,000 and to M
    /// from 1,000,000; buy-ins shorten from 10,000 with up to two decimals and no grouping;
    /// balances are never shortened. The unit is chosen before rounding, so 999,999 gives "1,000K"
    /// and not "1M". Negative amounts stay in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0", "0")]
    [InlineData(999, "999", "999", "999")]
    [InlineData(9999, "9,999", "9999", "9,999")]
    [InlineData(10000, "10,000", "10K", "10,000")]
    [InlineData(12345, "12,345", "12.35K", "12,345")]
    [InlineData(99999, "99,999", "100K", "99,999")]
    [InlineData(100000, "100K", "100K", "100,000")]
    [InlineData(123456, "123K", "123.46K", "123,456")]
    [InlineData(999500, "1,000K", "999.5K", "999,500")]
    [InlineData(999999, "1,000K", "1000K", "999,999")]
    [InlineData(1000000, "1M", "1M", "1,000,000")]
    [InlineData(1234567, "1.23M", "1.23M", "1,234,567")]
    [InlineData(1500000, "1.5M", "1.5M", "1,500,000")]
    [InlineData(1234567890, "1,234.57M", "1234.57M", "1,234,567,890")]
    [InlineData(-5, "-5", "-5", "-5")]
    [InlineData(-2000000, "-2,000,000", "-2000000", "-2,000,000")]
    public void Amounts_in_the_invariant_culture(int value, string price, string buyIn, string balance)
    {
        using var _ = new CultureScope("");
        Assert.Equal(price, FormatUtils.FormatPrice(value));
        Assert.Equal(buyIn, FormatUtils.FormatBuyIn(value));
        Assert.Equal(balance, FormatUtils.FormatBalance(value));
    }

    // French groups with a narrow no-break space and writes a decimal comma.
    [Theory]
    [InlineData(12345, "12\u202F345", "12,35K", "12\u202F345")]
    [InlineData(123456, "123K", "123,46K", "123\u202F456")]
    [InlineData(1234567890, "1\u202F234,57M", "1234,57M", "1\u202F234\u202F567\u202F890")]
    [InlineData(-2000000, "-2\u202F000\u202F000", "-2000000", "-2\u202F000\u202F000")]
    public void Amounts_in_french(int value, string price, string buyIn, string balance)
    {
        // Only separators differ from the invariant texts; the limits and the K and M suffixes are
        // the same.
        using var _ = new CultureScope("fr-FR");
        Assert.Equal(price, FormatUtils.FormatPrice(value));
        Assert.Equal(buyIn, FormatUtils.FormatBuyIn(value));
        Assert.Equal(balance, FormatUtils.FormatBalance(value));
    }

    [Fact]
    public void No_price_gives_an_empty_text()
    {
        // Null gives an empty text, unlike zero, which is written as "0".
        Assert.Equal("", FormatUtils.FormatPrice(null));
        Assert.Equal("", FormatUtils.FormatBuyIn(null));
    }

    /// <summary>
    /// The limit is tested on the unrounded amount: 99,999,999.5 keeps its cents, while
    /// 123,456,789.5 is rounded up to a whole number.
    /// </summary>
    [Theory]
    [InlineData("", 0, "0.00")]
    [InlineData("", 1234.5, "1,234.50")]
    [InlineData("", 99999999.5, "99,999,999.50")]
    [InlineData("", 100000000, "100,000,000")]
    [InlineData("", 123456789.5, "123,456,790")]
    [InlineData("fr-FR", 1234.5, "1\u202F234,50")]
    public void Jackpots_lose_their_cents_from_a_hundred_million(string culture, double amount, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, FormatUtils.FormatJackpot(amount));
    }

    /// <summary>
    /// An empty list gives an empty text, but a list holding one empty string gives the separator
    /// itself.
    /// </summary>
    public static TheoryData<IEnumerable, string, string> Lists => new()
    {
        { new[] { "a", "b", "c" }, ";", "a;b;c" },
        { Array.Empty<string>(), ";", "" },
        { new[] { "" }, ";", ";" },
        { new object[] { 1, 2.5 }, "|", "1|2.5" },
        // Only one character of the last separator goes.
        { new[] { "a", "b" }, ", ", "a, b," },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Lists_are_joined_by_their_separator(IEnumerable list, string separator, string expected)
    {
        // Matters for the row with 2.5, which a culture with a decimal comma would write as "2,5".
        using var _ = new CultureScope("");
        Assert.Equal(expected, FormatUtils.FormatList(list, separator));
    }

    [Fact]
    public void Maps_are_written_as_key_value_pairs()
    {
        using var _ = new CultureScope("fr-FR");
        // Added as b, then a; the sorted map supplies the order the expected text needs. In French
        // the decimal comma looks the same as the comma between pairs.
        var map = new SortedDictionary<string, double> { ["b"] = 2.5, ["a"] = 1 };
        Assert.Equal("a=1,b=2,5", FormatUtils.FormatDictionary(map));
        Assert.Equal("", FormatUtils.FormatDictionary(new Dictionary<string, int>()));
    }

    /// <summary>
    /// The hour has no leading zero, while minutes and seconds do. Finnish separates times with a
    /// dot, and the dot before the hundredths is the same in all three rows.
    /// </summary>
    [Theory]
    [InlineData("", "9:05:03.07")]
    [InlineData("fr-FR", "9:05:03.07")]
    [InlineData("fi-FI", "9.05.03.07")]
    public void Log_times_cut_to_hundredths_with_the_cultures_time_separator(string culture, string expected)
    {
        using var _ = new CultureScope(culture);
        // 78 ms must come out as .07; rounding would give .08.
        var time = new DateTime(2026, 12, 1, 9, 5, 3, 78);
        Assert.Equal(expected, FormatUtils.GetLogTime(time));
    }

    /// <summary>
    /// "(" becomes "{", ")" becomes "}" and "~" becomes ",", at any depth, while quotes and colons
    /// pass unchanged: (1~2) turns into {1,2}.
    /// </summary>
    [Theory]
    [InlineData("(a~b)", "{a,b}")]
    [InlineData("", "")]
    [InlineData("(\"k\":(1~2))~x", "{\"k\":{1,2}},x")]
    public void Brackets_become_json_braces(string data, string expected) =>
        Assert.Equal(expected, FormatUtils.ConvertJSONChars(data));
}
