using System.Globalization;
using System.Text;

namespace Lanesplit.Game.Data;

/// <summary>
/// How money reads everywhere in the game: a dollar sign and the amount with a space between every group of
/// three digits ("$999", "$1 005", "$1 234 567"); a debt puts the minus before the sign ("-$250").
/// </summary>
public static class MoneyFormat
{
    public static string Dollars(long value)
    {
        string digits = Math.Abs((decimal)value).ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(digits.Length + digits.Length / 3 + 2);
        if (value < 0) text.Append('-');
        text.Append('$');
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) text.Append(' ');
            text.Append(digits[i]);
        }
        return text.ToString();
    }

    /// <summary>A reward as it pops up: "+$75", "+$50 000".</summary>
    public static string Added(long value) => value < 0 ? Dollars(value) : "+" + Dollars(value);
}
