using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>How the shop writes its numbers.</summary>
public static class ShopPrices
{
    public const string RUB = " RUB";

    /// <summary>A price in crystals or coins, its digits grouped as every number of the game.</summary>
    public static string Amount(int cost) => GameNumbers.Price(cost);

    /// <summary>A real-money price.</summary>
    public static string Rubles(int cost) => Amount(cost) + RUB;

    public static string Plain(int value) => GameNumbers.Group(value);
}
