using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>
/// The discard pile as the player can read it: a card back with the number of cards gone, and, when the pointer
/// rests on it or it is clicked, the last beaten round's cards for a moment. Both come from the game's record.
/// </summary>
public sealed class DiscardView : Component
{
    public const int SHOW_MS = 2500;
    public const string CAPTION = "Отбой: ";

    private readonly List<Image> _cards = [];
    private SceneObject? _pile;
    private Button? _badge;
    private Image? _back;
    private Text? _count;
    private SceneObject? _round;
    private UIRoom _room = null!;
    private CardSpritesStorage _sprites = null!;
    private CancellationTokenSource? _showing;
    private int _shownCount = -1;
    private bool _wasHovered;

    /// <summary>Scene data: the pile's place in the world, the badge (a button with a back and a count) and the round's panel.</summary>
    public void SetScene(SceneObject pile, Button badge, Image back, Text count, SceneObject round)
    {
        _pile = pile;
        _badge = badge;
        _back = back;
        _count = count;
        _round = round;
        badge.Click += ShowLastRound;
        badge.Object.SetActive(false);
        round.SetActive(false);
    }

    public void Construct(UIRoom room, CardSpritesStorage sprites)
    {
        _room = room;
        _sprites = sprites;
    }

    public int Count => _room is { HasGame: true, LastGame.Moments: [.., var last] } ? last.Discard : 0;

    /// <summary>The cards of the last round that was beaten, attack then defence, cell by cell; none yet: empty.</summary>
    public IReadOnlyList<Card> LastRound
    {
        get
        {
            var moments = _room.LastGame?.Moments;
            for (var i = (moments?.Count ?? 0) - 1; i > 0; i--)
            {
                if (moments![i].Event == ReplayEvent.Beaten)
                    return moments[i - 1].Table.SelectMany(c => c.Defence is { } d ? new[] { c.Attack, d } : [c.Attack]).ToList();
            }

            return [];
        }
    }

    public bool RoundShown => _round?.ActiveSelf ?? false;

    protected override void OnDisable()
    {
        Cancel(ref _showing);
        _round?.SetActive(false);
        _shownCount = -1;
    }

    protected override void Update()
    {
        var count = Count;
        if (count != _shownCount)
        {
            _shownCount = count;
            _badge?.Object.SetActive(count > 0);
            if (_count is not null)
                _count.Content = CAPTION + count;
            if (_back is not null && _back.Sprite is null)
                _back.Sprite = _sprites.GetCardBack();
            Follow();
        }

        var hovered = _badge is { IsHovered: true };
        if (hovered && !_wasHovered)
            ShowLastRound();
        _wasHovered = hovered;
    }

    public void ShowLastRound()
    {
        var cards = LastRound;
        if (_round is not { } round || cards.Count == 0 || Scene is not { } scene)
            return;
        while (_cards.Count < cards.Count)
        {
            var image = Ui.Image(round, "Card" + _cards.Count, 0, 0, 90, 125, null);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            _cards.Add(image);
        }

        for (var i = 0; i < _cards.Count; i++)
        {
            var shown = i < cards.Count;
            _cards[i].Object.SetActive(shown);
            if (!shown)
                continue;
            _cards[i].Sprite = _sprites.GetCardSprite(cards[i]);
            // Pairs side by side, the beating card a little over its attack.
            _cards[i].RectTransform.AnchoredPosition = new Vector2(16 + i / 2 * 110 + i % 2 * 24, -(16 + i % 2 * 30));
        }

        if (round.Rect is { } rect)
            rect.SizeDelta = new Vector2(32 + (cards.Count + 1) / 2 * 110 + 24, 190);
        round.SetActive(true);
        round.SetAsLastSibling();
        HideLater(Restart(ref _showing)).Forget(scene.Logger);
    }

    private async Task HideLater(CancellationToken token)
    {
        if (await Tasks.Wait(SHOW_MS, token))
            _round?.SetActive(false);
    }

    // The badge sits on the pile; the round's cards open to its left.
    private void Follow()
    {
        if (_pile is null || Scene is not { } scene || Camera.Main(scene) is not { } camera || _badge?.Object.Rect is not { } badge)
            return;
        var at = camera.WorldToScreenPoint(_pile.Position);
        badge.AnchoredPosition = new Vector2(at.X, at.Y);
        if (_round?.Rect is { } round)
            round.AnchoredPosition = new Vector2(at.X - 80, at.Y + 120);
    }
}
