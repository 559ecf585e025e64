using System.Globalization;

namespace Durak.Game.Common;

/// <summary>
/// How every number a player reads is written: Russian digit grouping ("1 000", "49 000") with a
/// plain space, no leading padding, the sign against the digits ("+900", "−600"), and real-money
/// prices as "N0" in the same culture ("1 490").
/// </summary>
public static class GameNumbers
{
    /// <summary>The game's culture for numbers: Russian, its group separator the font's plain space and a true minus.</summary>
    public static readonly CultureInfo Culture = Build();

    public static string Group(long value) => value.ToString("#,0", Culture);

    /// <summary>A gain or a loss: "+900", "−600", "0".</summary>
    public static string Signed(long value) => value > 0 ? "+" + Group(value) : Group(value);

    public static string Price(long value) => value.ToString("N0", Culture);

    private static CultureInfo Build()
    {
        var culture = (CultureInfo)CultureInfo.GetCultureInfo("ru-RU").Clone();
        culture.NumberFormat.NumberGroupSeparator = " ";
        culture.NumberFormat.NegativeSign = "−";
        culture.NumberFormat.NumberDecimalDigits = 0;
        return CultureInfo.ReadOnly(culture);
    }
}
