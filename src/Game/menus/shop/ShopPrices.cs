using System.Globalization;

namespace Durak.Game.Menus;

/// <summary>How the shop writes its numbers.</summary>
public static class ShopPrices
{
    public const string RUB = " RUB";

    /// <summary>A price in crystals or coins: thousands separated by commas.</summary>
    public static string Amount(int cost) => cost.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A real-money price.</summary>
    public static string Rubles(int cost) => Amount(cost) + RUB;

    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}
