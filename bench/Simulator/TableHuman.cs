using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Rendering;

namespace Durak.Simulator;

/// <summary>
/// Seat 0 played the way a person plays it, through the pointer only: taps and second taps, drags
/// onto the attack zone, onto attack cards and onto the transfer zone, drops that miss, clicks on
/// the pass buttons, and idle spells in which the turn timer decides. Cards go through the card
/// input's fake input; the pass buttons are canvas buttons and take the scripted pointer's clicks.
/// It never calls the room.
/// </summary>
internal sealed class TableHuman(TableWorld world, int seed)
{
    private const double FRAME_GAP = 34;
    private readonly Random _random = new(seed);
    private readonly Queue<(double At, Action Act)> _steps = new();
    private double _nextGestureAt;

    public int Gestures { get; private set; }
    public int Idles { get; private set; }
    public int Buttons { get; private set; }

    /// <summary>A card the last gesture tried to play, to look for once the table has settled; null when none.</summary>
    public Card? Tried { get; private set; }

    /// <summary>When the outcome of <see cref="Tried"/> may be looked at.</summary>
    public double TriedSettlesAt { get; private set; }

    public bool Busy => _steps.Count > 0;

    public void Forget() => Tried = null;

    public void Reset()
    {
        _steps.Clear();
        Tried = null;
        _nextGestureAt = world.Loop.Now + 500;
        var click = world.World.Click;
        click.SetMouseUp(0);
    }

    /// <summary>Runs the due step of the current gesture, or starts the next gesture when it is time.</summary>
    public void Tick()
    {
        var now = world.Loop.Now;
        while (_steps.Count > 0 && _steps.Peek().At <= now)
            _steps.Dequeue().Act();
        if (_steps.Count > 0 || now < _nextGestureAt)
            return;
        var room = world.Room;
        // The tutorial's finger owns the fake input while it demonstrates.
        if (room.LogicRoom is null || world.World.Finger.Demonstrating || room.Players.Count == 0 || world.Human.Win)
        {
            _nextGestureAt = now + 200;
            return;
        }

        Plan(now);
    }

    private void Plan(double now)
    {
        var human = world.Human;
        var cards = human.Hand.UICards;
        var roll = _random.NextDouble();
        if (roll < 0.02)
        {
            // Long enough, now and then, for the turn timer to run out.
            Idles++;
            _nextGestureAt = now + (_random.NextDouble() < 0.25 ? 31_000 : _random.Next(2000, 6000));
            return;
        }

        _nextGestureAt = now + _random.Next(150, 900);
        if (world.World.Views.PassButtons.Shown is { } shown && roll < 0.30)
        {
            Buttons++;
            if (TableTrace.Enabled)
                Console.WriteLine($"{now:0} seat 0 clicks {shown.Object.Name}");
            // Canvas space is y up from the bottom; the pointer's is y down from the top.
            var centre = shown.Object.Rect!.WorldBounds.Center;
            ClickButton(now, new Vector2(centre.X, Viewport.DefaultDesignSize.Y - centre.Y));
            return;
        }

        if (cards.Count == 0)
            return;
        var card = PickCard(cards);
        Gestures++;
        Tried = card.Value;
        var start = CardPoint(card);
        var kind = _random.NextDouble();
        double end;
        if (kind < 0.35)
            end = SecondTap(now, start);
        else if (kind < 0.45)
            end = Tap(now, start);
        else
            end = Drag(now, start, DropTarget());
        TriedSettlesAt = end + 1200;
        if (TableTrace.Enabled)
            Console.WriteLine($"{now:0} seat 0 plays {card.Value} ({(kind < 0.35 ? "second tap" : kind < 0.45 ? "tap" : "drag")})");
    }

    // Mostly a card the hints light, so games move on; sometimes any card, which the room may refuse.
    private UICard PickCard(IReadOnlyList<UICard> cards)
    {
        var lit = cards.Where(c => c.Highlighted).ToList();
        if (lit.Count > 0 && _random.NextDouble() < 0.75)
            return lit[_random.Next(lit.Count)];
        return cards[_random.Next(cards.Count)];
    }

    private Vector3 DropTarget()
    {
        var table = world.Table;
        var choice = _random.NextDouble();
        if (table.TransferZoneObject is { ActiveInHierarchy: true } zone && choice < 0.4)
            return zone.Position;
        var open = table.NotDefendedCells.ToList();
        if (open.Count > 0 && choice < 0.8)
            return open[_random.Next(open.Count)].Object.Position;
        if (choice < 0.92)
            return new Vector3((float)(_random.NextDouble() * 6 - 3), (float)(_random.NextDouble() * 3 - 1), 0);
        // A drop that misses everything: beside the table.
        return new Vector3(8.5f, -3.5f, 0);
    }

    // Left of the card's middle: the next card of the fan covers its right half.
    private static Vector3 CardPoint(UICard card) => card.Object.Position + new Vector3(-0.45f, 0.25f, 0);

    private double Tap(double now, Vector3 at)
    {
        var t = now;
        Do(t, () => Down(at));
        t += FRAME_GAP * 2;
        Do(t, Up);
        return t;
    }

    private double SecondTap(double now, Vector3 at)
    {
        var t = Tap(now, at);
        t += _random.Next(120, 420);
        return Tap(t, at);
    }

    private double Drag(double now, Vector3 from, Vector3 to)
    {
        var t = now;
        Do(t, () => Down(from));
        var lift = from + new Vector3(0, 0.9f, 0);
        t += FRAME_GAP;
        Do(t, () => Move(lift));
        const int steps = 5;
        for (var i = 1; i <= steps; i++)
        {
            var point = Vector3.Lerp(lift, to, i / (float)steps);
            t += FRAME_GAP;
            Do(t, () => Move(point));
        }

        t += FRAME_GAP;
        Do(t, Up);
        return t;
    }

    private void ClickButton(double now, Vector2 design)
    {
        Do(now, () =>
        {
            world.Pointer.MoveTo(design);
            world.Pointer.Press();
        });
        Do(now + FRAME_GAP * 2, () => world.Pointer.Release());
    }

    private void Do(double at, Action act) => _steps.Enqueue((at, act));

    private void Down(Vector3 world3)
    {
        Move(world3);
        world.World.Click.SetMouseDown(0);
    }

    private void Up() => world.World.Click.SetMouseUp(0);

    private void Move(Vector3 at)
    {
        var click = world.World.Click;
        click.DisableRealInput = true;
        if (Camera.Main(world.Scene) is { } camera)
        {
            var screen = camera.WorldToScreenPoint(at);
            click.SetFakePositions(new Vector2(screen.X, screen.Y));
        }
    }
}
