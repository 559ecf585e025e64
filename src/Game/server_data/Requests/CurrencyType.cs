namespace Durak.Game.ServerData;

/// <summary>The currency a shop item is priced in.</summary>
public enum CurrencyType
{
    None = 0,

    /// <summary>Real money, through the in-app store.</summary>
    Ruble = 1,
    Coin = 2,

    /// <summary>Crystals.</summary>
    Hard = 3,
}
