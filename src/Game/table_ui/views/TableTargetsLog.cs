using System.Globalization;
using System.Numerics;
using System.Text;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace BaseDurak.UI;

/// <summary>
/// For scripts that play the window with the mouse: once the table has settled after a change, one
/// debug line says where the human's cards, the open attack cards, the transfer zone and the shown
/// pass button are (design pixels, y down) and what the human may do. Written only when debug lines
/// are on, and only when the line differs from the last one.
/// </summary>
public sealed class TableTargetsLog : Component
{
    public const string PREFIX = "Table targets:";

    /// <summary>A line is written once it has held this long: cards still easing into place change it.</summary>
    public const double STEADY_MS = 150;

    private GameTableViews _views = null!;
    private string _last = "";
    private string _candidate = "";
    private double _since;

    public void Construct(GameTableViews views) => _views = views;

    protected override void Update()
    {
        if (!Constructed || Scene?.Logger is not { } logger || !logger.IsEnabled(LogLevel.Debug))
            return;
        var room = _views.Room;
        if (!room.IsSettled || Camera.Main(Scene) is not { } camera)
            return;
        var line = Describe(room, camera);
        var now = Scene.Time;
        if (line != _candidate)
        {
            _candidate = line;
            _since = now;
            return;
        }

        if (line == _last || now - _since < STEADY_MS)
            return;
        _last = line;
        logger.LogDebug("{Prefix} {Line}", PREFIX, line);
    }

    private string Describe(UIRoom room, Camera camera)
    {
        var views = _views;
        var human = views.Seats.Human;
        var text = new StringBuilder();
        var state = !room.HasRoom ? "idle"
            : room.GameIsOver ? "over"
            : human.Win ? "finished"
            : room.Attacker == human ? "attacker"
            : room.Defender == human ? "defender"
            : "waiting";
        text.Append("state=").Append(state);
        text.Append(" hand=");
        var cards = human.Hand.UICards;
        for (var i = 0; i < cards.Count; i++)
        {
            // In the strip of the card that the next card of the fan leaves uncovered, on the card's lower
            // half: where a player's second click lands once the first has lifted the card.
            var size = BlankCard.CardSize;
            var strip = size.X;
            if (i + 1 < cards.Count)
                strip = MathF.Min(size.X, Vector2.Distance(Flat(cards[i + 1].Object.Position), Flat(cards[i].Object.Position)) / cards[i].Object.LossyScale.X);
            var point = Screen(camera, cards[i].Object.TransformPoint(new Vector3(-size.X / 2 + strip / 2, -size.Y * 0.2f, 0)));
            text.Append(i == 0 ? "" : ";").Append(cards[i].Value.ToString().Replace(' ', '_')).Append(cards[i].Highlighted ? '*' : '-').Append('@').Append(point);
        }

        text.Append(" open=");
        var open = views.Table.Table.NotDefendedCells.ToList();
        for (var i = 0; i < open.Count; i++)
            text.Append(i == 0 ? "" : ";").Append(Screen(camera, open[i].Object.Position));
        // Which hand card beats which open attack, and where that attack lies: a defence dropped there counts.
        text.Append(" pairs=");
        var pairs = views.Table.Table.Table.GetValidDefendPairs(human.Hand.Cards, room.Trump);
        var written = 0;
        foreach (var (defence, attack) in pairs)
        {
            if (views.Table.Table.GetCellByAttack(attack) is not { } cell)
                continue;
            var name = human.Hand.UICards.FirstOrDefault(c => c.Value == defence)?.Value.ToString().Replace(' ', '_') ?? "";
            text.Append(written++ == 0 ? "" : ";").Append(name).Append('>').Append(Screen(camera, cell.Object.Position));
        }

        if (written == 0)
            text.Append('-');
        var zone = views.Table.Table.TransferZoneObject;
        text.Append(" zone=").Append(zone is { ActiveInHierarchy: true } ? Screen(camera, zone.Position) : "-");
        text.Append(" attack=").Append(Screen(camera, new Vector3(0, 0.1f, 0)));
        text.Append(" button=");
        if (views.PassButtons.Shown is { } button && button.Object.Rect is { } rect)
        {
            var centre = rect.WorldBounds.Center;
            text.Append(button.Object.Name).Append('@').Append(Point(centre.X, Viewport.DefaultDesignSize.Y - centre.Y));
        }
        else
            text.Append('-');

        text.Append(" seats=");
        var seats = room.Players.Where(p => p.Object.ActiveSelf).ToList();
        for (var i = 0; i < seats.Count; i++)
        {
            var s = seats[i];
            text.Append(i == 0 ? "" : ";").Append(s.Id).Append(':').Append(s.CardsCount)
                .Append(s.Win ? 'W' : s.Take ? 'T' : s.Skip ? 'S' : '-')
                .Append(s.Avatar.Hat is { IsShown: true } ? 'H' : '-')
                .Append(s.CoinsLabel is { Object.ActiveSelf: true } ? 'C' : '-');
        }

        text.Append(" stock=").Append(views.Table.Deck.Count);
        text.Append(" table=").Append(views.Table.Table.Table.GetAll().Count());
        text.Append(" line=").Append(views.TableText.Content.Length > 0 ? "shown" : "-");
        return text.ToString();
    }

    // The fan's cards lie at different depths: only their distance across the screen counts.
    private static Vector2 Flat(Vector3 world) => new(world.X, world.Y);

    private static string Screen(Camera camera, Vector3 world)
    {
        // The camera's screen is y up; the line speaks in design pixels from the top.
        var screen = camera.WorldToScreenPoint(world);
        return Point(screen.X, Viewport.DefaultDesignSize.Y - screen.Y);
    }

    private static string Point(float x, float y) =>
        string.Create(CultureInfo.InvariantCulture, $"{x:0},{y:0}");
}
