namespace Durak.Game.ServerData;

/// <summary>State of one day of the chest row.</summary>
public enum DailyRewardState
{
    /// <summary>Unlocked, not yet claimed.</summary>
    Avaliable = 0,
    Received = 1,
    Locked = 2,
}
