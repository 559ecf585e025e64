using Durak.Engine.Scenes;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Online;

namespace BaseDurak.UI;

/// <summary>
/// The people at a table played online, on the presenter's seat views: each person's seat wears the name and
/// portrait of its profile, each computer seat wears a persona of the game's own opponents that the table decides
/// (<see cref="ComputerDress"/>), what a person says or
/// shows appears in that seat's bubble, the human's choice in the phrase popup goes to the table, and a person's
/// seat that the computer plays while its person is away is dimmed and says so. It follows whichever online game
/// the presenter seats (<see cref="UIRoom.OnlineSeated"/>); in a local game it does nothing.
/// </summary>
public sealed class OnlineSeats : Component
{
    /// <summary>Said in the bubble of a person's seat when the computer takes it over.</summary>
    public const string STAND_IN_TEXT = "Играет компьютер";

    /// <summary>Said in the bubble when the person is back at the seat.</summary>
    public const string BACK_TEXT = "Снова в игре";

    private UIRoom? _room;
    private UIPhraseSelectorPopup? _phrases;
    private TableClient? _client;
    private RemoteRoom? _moves;

    /// <param name="room">The presenter; view seat i of its online game is its seat view of <see cref="UIPlayer.Id"/> i.</param>
    /// <param name="phrases">The table's phrase popup, whose choices go to the others; none at a table without one.</param>
    public void Construct(UIRoom room, UIPhraseSelectorPopup? phrases = null)
    {
        Unwire();
        _room = room;
        _phrases = phrases;
        room.OnlineSeated += Follow;
        if (phrases is not null)
            phrases.Sent += OnSent;
        foreach (var seat in room.Players)
        {
            seat.PersonDress = DressOf;
            seat.ComputerDress = ComputerDressOf;
        }
        if (room.OnlineClient is { } client && room.Moves is RemoteRoom moves)
            Follow(client, moves);
    }

    /// <summary>The online game of <paramref name="client"/> is on the table; the presenter raises this itself when it seats one.</summary>
    public void Follow(TableClient client, RemoteRoom moves)
    {
        Unfollow();
        _client = client;
        _moves = moves;
        client.PictureLoaded += OnPictureLoaded;
        client.Said += OnSaid;
        client.StandInChanged += OnStandInChanged;
        if (client.Picture is { } picture)
            OnPictureLoaded(picture);
    }

    // Only while the presenter plays this client's game: a local game after it dresses every seat as an opponent.
    private TableClient? Playing => _client is { } client && _room?.OnlineClient == client ? client : null;

    private (string Name, string Portrait, bool StoodIn)? DressOf(int viewSeat) =>
        Playing?.Picture is { } picture && viewSeat > 0 && viewSeat < picture.Players && picture.Dress[viewSeat] is { } dress
            ? (dress.Name, dress.Portrait, picture.StandIns[viewSeat])
            : null;

    private (string Name, string Portrait)? ComputerDressOf(int viewSeat, NamesGenerator names) =>
        Playing is { Picture: { } picture, Seating: { } seating } && viewSeat > 0 && viewSeat < picture.Players
            ? ComputerDress(names, picture, seating.Table, seating.Seat)[viewSeat]
            : null;

    /// <summary>
    /// What each computer seat of <paramref name="picture"/> wears (null for a person's seat), by the seat as this
    /// client sees it. It is a function of the table alone: each seat's persona is drawn on a seed from the table's
    /// id and the seat's number in the room, the seats in the room's order, so a client that comes back, and every
    /// other client at the table, sees the same; no computer seat wears a name or portrait a person at the table
    /// wears, or one an earlier computer seat wears.
    /// </summary>
    /// <param name="seat">This client's seat as the room numbers it; the picture's seats are turned to put it at 0.</param>
    public static (string Name, string Portrait)?[] ComputerDress(NamesGenerator names, SeatPicture picture, string table, int seat)
    {
        var turn = new SeatTurn(seat, picture.Players);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var portraits = new HashSet<string>(StringComparer.Ordinal);
        for (var view = 0; view < picture.Players; view++)
        {
            if (!picture.Humans[view])
                continue;
            // As the person's seat shows it: the defaults for what its profile lacks.
            var person = picture.Dress[view] ?? new SeatDress("", "");
            taken.Add(person.Name.Length > 0 ? ProfileName.Clean(person.Name) : UIPlayer.PERSON_NAME);
            portraits.Add(person.Portrait.Length > 0 ? person.Portrait : Avatar.DEFAULT_PORTRAIT);
        }

        var dress = new (string Name, string Portrait)?[picture.Players];
        for (var roomSeat = 0; roomSeat < picture.Players; roomSeat++)
        {
            var view = turn.ToView(roomSeat);
            if (picture.Humans[view])
                continue;
            var (name, portrait) = names.GetSeededName(Seed(table, roomSeat), taken, portraits);
            dress[view] = (name, portrait);
            taken.Add(name);
            portraits.Add(portrait);
        }

        return dress;
    }

    // FNV-1a over the table's id and the seat: the same on every machine and launch, unlike string.GetHashCode.
    private static int Seed(string table, int roomSeat)
    {
        var hash = 2166136261u;
        foreach (var c in table + "#" + roomSeat.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            hash ^= c;
            hash *= 16777619u;
        }

        return (int)(hash & int.MaxValue);
    }

    // A snapshot: the seats shown now dress anew (after a reconnect, or before the presenter lays them out, when they dress as they are placed).
    private void OnPictureLoaded(SeatPicture _)
    {
        // The people first, so no computer seat is left looking like one of them.
        foreach (var seat in Shown().OrderBy(s => DressOf(s.Id) is null).ToList())
            seat.DressIfLookalike();
    }

    private void OnSaid(int viewSeat, string key)
    {
        if (Seat(viewSeat) is { IsPerson: true } seat)
            seat.Avatar.ShowReaction(key);
    }

    private void OnStandInChanged(int viewSeat, bool active)
    {
        if (Seat(viewSeat) is not { IsPerson: true } seat)
            return;
        seat.Avatar.SetStoodIn(active);
        seat.Avatar.ShowText(active ? STAND_IN_TEXT : BACK_TEXT);
    }

    private void OnSent(string key)
    {
        if (Playing is not null)
            _moves?.Say(key);
    }

    private UIPlayer? Seat(int viewSeat) => viewSeat > 0 && Playing is not null ? Shown().FirstOrDefault(s => s.Id == viewSeat) : null;

    private IEnumerable<UIPlayer> Shown() =>
        (_room?.Players ?? []).Where(s => !s.IsControlledPlayer && !s.IsDestroyed && s.Object.ActiveSelf);

    private void Unfollow()
    {
        if (_client is { } client)
        {
            client.PictureLoaded -= OnPictureLoaded;
            client.Said -= OnSaid;
            client.StandInChanged -= OnStandInChanged;
        }

        _client = null;
        _moves = null;
    }

    private void Unwire()
    {
        Unfollow();
        if (_room is { } room)
        {
            room.OnlineSeated -= Follow;
            foreach (var seat in room.Players)
            {
                if (seat.PersonDress == DressOf)
                    seat.PersonDress = null;
                if (seat.ComputerDress == ComputerDressOf)
                    seat.ComputerDress = null;
            }
        }

        if (_phrases is not null)
            _phrases.Sent -= OnSent;
        _room = null;
        _phrases = null;
    }

    protected override void OnDestroy() => Unwire();
}
