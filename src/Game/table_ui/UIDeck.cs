using Durak.Engine.Bindables;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>The stock: a face-down card with the count above it, and the face-up trump under it.</summary>
public sealed class UIDeck : Component
{
    public const float TRUMP_FLIGHT_DURATION = 0.5f;

    private Text? _countText;
    private UISuit? _uiSuit;
    private SceneObject? _trumpPosition;
    private SceneObject? _shadow;
    private readonly Observable<int> _count = new(0);
    private UICard? _back;
    private UICard? _trump;
    private CardSpritesStorage _cardSpritesStorage = null!;
    private UIRoom _room = null!;
    private IDisposable? _countBinding;

    public void Construct(CardSpritesStorage cardSpritesStorage, UIRoom room)
    {
        _cardSpritesStorage = cardSpritesStorage;
        _room = room;
    }

    /// <summary>Scene data: the count label, the trump-suit icons and where the trump lies.</summary>
    public void SetScene(Text countText, UISuit uiSuit, SceneObject trumpPosition, SceneObject? shadow = null)
    {
        _shadow = shadow;
        _countText = countText;
        _uiSuit = uiSuit;
        _trumpPosition = trumpPosition;
    }

    public int Count => _count.Value;

    internal UICard? Back => _back;

    internal UICard? Trump => _trump is { IsDestroyed: false } ? _trump : null;

    internal Text? CountText => _countText;

    protected override void Start()
    {
        // The back stands for the whole stock; its value is never shown.
        _back = Storage.CreateNewCard(new Card(CardSuit.Club, CardValue.Two), true, Object);
        _back.DestroyOnDisable = false;
        if (_countText is not null)
            _countBinding = _count.BindAndRun(count => _countText.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ApplyVisibility();
    }

    protected override void OnDestroy() => _countBinding?.Dispose();

    public void SetCount(int count)
    {
        _count.Value = count;
        _uiSuit?.DisableAll();
        ShowBack(true);
        _countText?.Object.SetActive(true);
        ApplyVisibility();
    }

    /// <summary>A new card for the top of the stock; the last one is the trump and leaves from the trump's place.</summary>
    public UICard Draw(Card card)
    {
        var trumpWasShown = Trump is { } shownTrump && shownTrump.Object.ActiveInHierarchy;
        var trumpObject = Trump?.Object;
        var trumpPosition = trumpObject?.Position;
        var trumpAngles = trumpObject?.EulerAnglesWorld;
        _count.Value--;
        ApplyVisibility();
        var last = _count.Value <= 0;
        var drawn = Storage.CreateNewCard(card, !last, Object);
        if (last && trumpWasShown && trumpPosition is { } position && trumpAngles is { } angles)
        {
            drawn.Object.Position = position;
            drawn.Object.EulerAnglesWorld = angles;
        }

        return drawn;
    }

    /// <summary>A face-up card at the stock that leaves its count alone: a picture built at once lays its table from here.</summary>
    internal UICard Lay(Card card) => Storage.CreateNewCard(card, false, Object);

    public void SetTrump(Card card)
    {
        if (_count.Value == 0)
            return;
        if (Trump is not { } trump)
        {
            trump = Storage.CreateNewCard(card, false, Object);
            _trump = trump;
        }
        else
        {
            trump.Object.SetParent(Object);
            trump.Object.LocalPosition = default;
            trump.Object.LocalEulerAngles = default;
        }

        trump.SetToFront();
        trump.SetValue(card);
        trump.Object.SetActive(true);
        if (_trumpPosition is not null)
            trump.GoToTransform(_trumpPosition, 0, TRUMP_FLIGHT_DURATION);
    }

    /// <summary>Between games: no stock, no trump card and no suit icon; the next game's count shows them again.</summary>
    public void Clear()
    {
        if (Trump is { } trump)
            trump.Object.Destroy();
        _trump = null;
        _count.Value = 0;
        ShowBack(false);
        _countText?.Object.SetActive(false);
        _uiSuit?.DisableAll();
    }

    // The stock's shadow is card-sized: it goes with the back, or it would stick out of the suit's tile.
    private void ShowBack(bool value)
    {
        _back?.Object.SetActive(value);
        _shadow?.SetActive(value);
    }

    private CardSpritesStorage Storage => _cardSpritesStorage ?? throw new InvalidOperationException("UIDeck.Construct was not called.");

    // One card left: it is the trump, so the back goes. None left: the count goes too and the
    // trump suit's icon marks where the stock was.
    private void ApplyVisibility()
    {
        var count = _count.Value;
        if (count > 1)
            return;
        ShowBack(false);
        if (count > 0)
            return;
        _countText?.Object.SetActive(false);
        if (_room is not null)
            _uiSuit?.Set(_room.Trump);
        Trump?.Object.SetActive(false);
    }
}
