using System.Collections;
using System.Globalization;
using System.Text;

namespace Astrofall.Effects;

/// <summary>Text helpers for amounts, lists and log stamps, in the current culture. The number
/// formats are .NET custom numeric patterns: a comma between digits groups thousands, commas
/// just before the (implicit) decimal point divide by 1,000 each.</summary>
public static class FormatUtils
{
    private const string BALANCE = "#,##0";
    private const string JACKPOT_SMALL = "#,##0.00";
    private const string PRICE_SMALL = "#,#";
    private const string PRICE_THOUSANDS = "#,#,K";
    private const string PRICE_MILLIONS = "#,#,,.##M";
    private const string BUY_IN_SMALL = "##";
    private const string BUY_IN_THOUSANDS = "#,.##K";
    private const string BUY_IN_MILLIONS = "##,,.##M";
    private const double JACKPOT_WHOLE_FROM = 100_000_000;

    public static string FormatBalance(long price) => price.ToString(BALANCE, CultureInfo.CurrentCulture);

    public static string FormatPrice(int? price)
    {
        if (price is not int value) return "";
        // A pattern of "#" alone writes nothing for zero.
        if (value == 0) return "0";
        string pattern = value < 100_000 ? PRICE_SMALL : value < 1_000_000 ? PRICE_THOUSANDS : PRICE_MILLIONS;
        return value.ToString(pattern, CultureInfo.CurrentCulture);
    }

    public static string FormatBuyIn(int? price)
    {
        if (price is not int value) return "";
        if (value == 0) return "0";
        string pattern = value < 10_000 ? BUY_IN_SMALL : value < 1_000_000 ? BUY_IN_THOUSANDS : BUY_IN_MILLIONS;
        return value.ToString(pattern, CultureInfo.CurrentCulture);
    }

    public static string FormatJackpot(double amount) =>
        amount.ToString(amount >= JACKPOT_WHOLE_FROM ? BALANCE : JACKPOT_SMALL, CultureInfo.CurrentCulture);

    /// <summary>Each item followed by <paramref name="seperator"/>, then the last character cut:
    /// a one-character separator joins the items.</summary>
    public static string FormatList(IEnumerable list, string seperator)
    {
        var text = new StringBuilder();
        foreach (var item in list) text.Append(Convert.ToString(item, CultureInfo.CurrentCulture)).Append(seperator);
        return CutLastCharacter(text);
    }

    /// <summary>key=value pairs in the map's key order, joined with commas.</summary>
    public static string FormatDictionary(IDictionary dict)
    {
        var text = new StringBuilder();
        foreach (var key in dict.Keys) text.AppendFormat(CultureInfo.CurrentCulture, "{0}={1},", key, dict[key]);
        return CutLastCharacter(text);
    }

    /// <summary>Now, as hours without a leading zero, minutes, seconds and cut hundredths.</summary>
    public static string GetLogTime() => GetLogTime(DateTime.Now);

    internal static string GetLogTime(DateTime time) => time.ToString("H:mm:ss.ff", CultureInfo.CurrentCulture);

    /// <summary>Bracket notation to JSON: "(" to "{", ")" to "}", "~" to ",".</summary>
    public static string ConvertJSONChars(string data) =>
        string.Create(data.Length, data, static (chars, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                chars[i] = source[i] switch
                {
                    '(' => '{',
                    ')' => '}',
                    '~' => ',',
                    var c => c,
                };
            }
        });

    private static string CutLastCharacter(StringBuilder text)
    {
        if (text.Length > 1) text.Length--;
        return text.ToString();
    }
}
