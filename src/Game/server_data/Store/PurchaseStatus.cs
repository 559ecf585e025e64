namespace Durak.Game.ServerData;

/// <summary>Where a store purchase stands.</summary>
public enum PurchaseStatus
{
    InProcess = 0,
    Complete = 1,
    Fail = 2,
    UserCancelled = 3,
}
