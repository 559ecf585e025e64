namespace BaseDurak;

public sealed partial class Room
{
    // The seat whose attacks the second-card window holds now; only one seat attacks at a time.
    private int _heldBackSeat;

    /// <summary>A person's attack may be held back; a computer seat's never is.</summary>
    private bool HoldsBackFor(int seat) => _context.HumanSeats?.Contains(seat) ?? seat == 0;
}
