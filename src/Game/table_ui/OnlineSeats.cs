using Durak.Engine.Scenes;
using Durak.Game.Menus;
using Durak.Online;

namespace BaseDurak.UI;

/// <summary>
/// The people at a table played online, on the presenter's seat views: each person's seat wears the name and
/// portrait of its profile (the computer seats are dressed as the game's own opponents are), what a person says or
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
            seat.PersonDress = DressOf;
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
            }
        }

        if (_phrases is not null)
            _phrases.Sent -= OnSent;
        _room = null;
        _phrases = null;
    }

    protected override void OnDestroy() => Unwire();
}
