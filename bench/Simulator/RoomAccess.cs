using System.Runtime.CompilerServices;
using BaseDurak;

namespace Durak.Simulator;

/// <summary>Reads the two pieces of room state that the room exposes to nobody; reading only.</summary>
internal static class RoomAccess
{
    /// <summary>Seat 0's attack cards held back from the other seats in the second-card window.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_attackCardsPull")]
    public static extern ref List<Card> HeldBackCards(Room room);

    /// <summary>The list behind a pack, so the checks can read it as a span.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_cards")]
    public static extern ref List<Card> CardsOf(CardPack pack);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_skipCount")]
    public static extern ref int SkipCount(Room room);
}
