using Durak.Engine.Scenes;
using Durak.Game.Menus;
using Durak.Online;

namespace BaseDurak.UI;

/// <summary>
/// The people at a table played online, on the table's seat views: each person's seat wears the name and portrait
/// of its profile (the computer seats are dressed as the game's own opponents are), what a person says or shows
/// appears in that seat's bubble, the human's choice in the phrase popup goes to the table, and a person's seat
/// that the computer plays while its person is away is dimmed and says so.
/// </summary>
public sealed class OnlineSeats : Component
{
    /// <summary>Said in the bubble of a person's seat when the computer takes it over.</summary>
    public const string STAND_IN_TEXT = "Играет компьютер";

    /// <summary>Said in the bubble when the person is back at the seat.</summary>
    public const string BACK_TEXT = "Снова в игре";

    private TableClient? _client;
    private UIRoom? _room;
    private UIPhraseSelectorPopup? _phrases;

    /// <param name="client">The table's client; set its <see cref="TableClient.Outgoing"/> to the table socket's send, as the <see cref="RemoteRoom"/>'s.</param>
    /// <param name="room">The presenter whose seat views show the table (view seat i is <see cref="UIRoom.Players"/>' seat of <see cref="UIPlayer.Id"/> i).</param>
    /// <param name="phrases">The table's phrase popup, whose choices are sent to the others; null for a table without one.</param>
    public void Construct(TableClient client, UIRoom room, UIPhraseSelectorPopup? phrases = null)
    {
        Unwire();
        _client = client;
        _room = room;
        _phrases = phrases;
        client.PictureLoaded += OnPictureLoaded;
        client.Said += OnSaid;
        client.StandInChanged += OnStandInChanged;
        if (phrases is not null)
            phrases.Sent += OnSent;
        foreach (var seat in room.Players)
            seat.PersonDress = DressOf;
        if (client.Picture is { } picture)
            OnPictureLoaded(picture);
    }

    private (string Name, string Portrait, bool StoodIn)? DressOf(int viewSeat) =>
        _client?.Picture is { } picture && viewSeat > 0 && viewSeat < picture.Players && picture.Dress[viewSeat] is { } dress
            ? (dress.Name, dress.Portrait, picture.StandIns[viewSeat])
            : null;

    // The seats shown now; a snapshot can come before the game places them, and then they dress as they are placed.
    private void OnPictureLoaded(SeatPicture _)
    {
        if (_room is null)
            return;
        var shown = Shown().ToList();
        // The people first, so no computer seat is left looking like one of them.
        foreach (var seat in shown.OrderBy(s => DressOf(s.Id) is null))
            seat.DressIfLookalike();
    }

    private void OnSaid(int viewSeat, string key)
    {
        if (Seat(viewSeat) is { IsPerson: true } seat)
            seat.Avatar.ShowReaction(key);
    }

    private void OnStandInChanged(int viewSeat, bool active)
    {
        if (Seat(viewSeat) is not { } seat)
            return;
        seat.Avatar.SetStoodIn(active);
        seat.Avatar.ShowText(active ? STAND_IN_TEXT : BACK_TEXT);
    }

    private void OnSent(string key) => _client?.Say(key);

    private UIPlayer? Seat(int viewSeat) => viewSeat > 0 ? Shown().FirstOrDefault(s => s.Id == viewSeat) : null;

    private IEnumerable<UIPlayer> Shown() =>
        (_room?.Players ?? []).Where(s => !s.IsControlledPlayer && !s.IsDestroyed && s.Object.ActiveSelf);

    private void Unwire()
    {
        if (_client is { } client)
        {
            client.PictureLoaded -= OnPictureLoaded;
            client.Said -= OnSaid;
            client.StandInChanged -= OnStandInChanged;
        }

        if (_phrases is not null)
            _phrases.Sent -= OnSent;
        foreach (var seat in _room?.Players ?? [])
        {
            if (seat.PersonDress == DressOf)
                seat.PersonDress = null;
        }

        _client = null;
        _room = null;
        _phrases = null;
    }

    // The seat views may serve an offline game next: they go back to dressing every seat as an opponent.
    protected override void OnDestroy() => Unwire();
}
