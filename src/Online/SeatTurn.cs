namespace Durak.Online;

/// <summary>
/// How one client numbers the seats: it always sits at seat 0 of its own view, and the others follow
/// in the order of play, so the next seat in the view is the next seat at the table.
/// </summary>
public readonly record struct SeatTurn(int Seat, int Players)
{
    /// <summary>The room's seat <paramref name="roomSeat"/> as this client numbers it.</summary>
    public int ToView(int roomSeat) => (roomSeat - Seat + Players) % Players;

    /// <summary>The client's seat <paramref name="viewSeat"/> as the room numbers it.</summary>
    public int ToRoom(int viewSeat) => (viewSeat + Seat) % Players;

    public IReadOnlyList<int> ToView(IReadOnlyList<int> roomSeats)
    {
        var seats = new int[roomSeats.Count];
        for (var i = 0; i < seats.Length; i++)
            seats[i] = ToView(roomSeats[i]);
        return seats;
    }
}
