using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>
/// "Why not?": when the room refuses a card the human played, a short line over that card says which rule
/// stood in the way, in the room's own terms (<see cref="MoveRefusals"/>), and goes after a moment.
/// </summary>
public sealed class RefusalNote : Component
{
    public const int SHOW_MS = 2600;
    public const float ABOVE = 300;
    public const string NO_TRANSFERS = "В этой игре переводить нельзя";
    public const string ONLY_DEFENDER_TRANSFERS = "Переводит только тот, кто отбивается";

    private Text? _label;
    private RectTransform? _panel;
    private UIRoom _room = null!;
    private UITable _table = null!;
    private UIPlayer _human = null!;
    private GameSettings _settings = null!;
    private CancellationTokenSource? _shown;

    /// <summary>Scene data: the panel (hidden) and its label, on the table's canvas.</summary>
    public void SetScene(RectTransform panel, Text label)
    {
        _panel = panel;
        _label = label;
        panel.Object.SetActive(false);
    }

    public void Construct(UIRoom room, UITable table, UIPlayer controlledPlayer, CardControlInput input, GameSettings settings)
    {
        _settings = settings;
        _room = room;
        _table = table;
        _human = controlledPlayer;
        input.Refused += (card, target) => Explain(card, target);
    }

    /// <summary>The line shown now, or null.</summary>
    public string? Shown => _panel is { Object.ActiveSelf: true } ? _label?.Content : null;

    /// <summary>Says why <paramref name="card"/> was refused, over it; nothing when no rule explains it.</summary>
    public Refusal? Explain(UICard card, UICard? target, bool transfer = false)
    {
        if (Why(card, target, transfer) is not { } refusal)
            return null;
        Show(refusal.Text, card.Object.Position);
        return refusal;
    }

    /// <summary>The rule that refuses <paramref name="card"/> now, asked of the table view's mirror.</summary>
    public Refusal? Why(UICard card, UICard? target, bool transfer = false)
    {
        if (_room is not { } room || _table is not { } table || _human is not { } human)
            return null;
        var value = card.Value;
        var mirror = table.Table;
        transfer |= target is not null && target.GetComponent<TransferZone>() is not null;
        if (transfer && _settings is { Transfer: false })
            return new Refusal(RefusalKind.TransferValue, NO_TRANSFERS);
        if (room.Defender == human)
        {
            if (transfer)
                return MoveRefusals.Transfer(mirror, value, room.GetNextPlayer(human).CardsCount);
            var aimed = target?.Value ?? Nearest(card.Object.Position);
            return MoveRefusals.Defence(mirror, value, aimed, room.Trump);
        }

        if (transfer)
            return new Refusal(RefusalKind.NotYourTurn, ONLY_DEFENDER_TRANSFERS);
        if (room.Attacker == human && room.Defender is { } defender)
            return MoveRefusals.Attack(mirror, value, defender.CardsCount, room.RoundIsEnd);
        return new Refusal(RefusalKind.NotYourTurn, MoveRefusals.NOT_YOUR_TURN);
    }

    /// <summary>Shows <paramref name="text"/> over the world point <paramref name="at"/> for a moment.</summary>
    public void Show(string text, Vector3 at)
    {
        if (_panel is not { } panel || _label is not { } label || Scene is not { } scene)
            return;
        label.Content = text;
        var width = Math.Max(label.PreferredWidth + 60, 300);
        panel.SizeDelta = panel.SizeDelta with { X = width };
        var point = Camera.Main(scene) is { } camera ? camera.WorldToScreenPoint(at) : new Vector3(960, 400, 0);
        var half = width / 2;
        panel.AnchoredPosition = new Vector2(Math.Clamp(point.X, half + 10, 1910 - half), Math.Clamp(point.Y + ABOVE, 60, 1020));
        panel.Object.SetActive(true);
        panel.Object.SetAsLastSibling();
        HideLater(Restart(ref _shown)).Forget(scene.Logger);
    }

    public void Hide() => _panel?.Object.SetActive(false);

    protected override void OnDisable()
    {
        Cancel(ref _shown);
        Hide();
    }

    private async Task HideLater(CancellationToken token)
    {
        if (await Tasks.Wait(SHOW_MS, token))
            Hide();
    }

    // A card dropped on no lit target was aimed at the unanswered card nearest to where it was let go.
    private Card? Nearest(Vector3 at)
    {
        Card? best = null;
        var bestDistance = float.MaxValue;
        foreach (var cell in _table!.NotDefendedCells)
        {
            if (cell.AttackerCard is not { } card)
                continue;
            var attack = card.Value;
            var distance = Vector2.DistanceSquared(new Vector2(card.Object.Position.X, card.Object.Position.Y), new Vector2(at.X, at.Y));
            if (distance < bestDistance)
            {
                best = attack;
                bestDistance = distance;
            }
        }

        return best;
    }
}
