using System.Numerics;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The main menu's coin counter. It follows the balance, except while coins fly to it: then it counts up to
/// the amount the flight brings and ignores the balance until the count is over, then catches up with it.
/// </summary>
public sealed class MainMenuCoins : Component, IMainMenuCoins
{
    public const int FLYING_COINS = 5;
    public const float SPREAD_TIME = 0.1f;
    public const float FLIGHT_START = 0.1f;
    public const float FLIGHT = 0.5f;
    public const float FADE_START = 0.35f;
    public const float FADE = 0.25f;
    public const float COUNT = 0.5f;

    /// <summary>How far the coins scatter before they fly: a world unit, in design pixels.</summary>
    public const float SPREAD = 100;

    private Image? _coinTemplate;
    private SceneObject? _cointTransform;
    /// <summary>Balances group their digits by threes; the counter keeps none of the pattern's leading spaces.</summary>
    public const string BALANCE_PATTERN = "### ### ##0";

    private Text? _text;
    private int _localNumber;
    private readonly List<Tween> _tweens = new();
    private Tween? _tween;
    private readonly List<SceneObject> _coins = new();
    private UserData _userData = null!;
    private Canvas _canvas = null!;
    private IDisposable? _binding;
    private int _holds;
    private bool _known;
    private Random _random = Random.Shared;

    /// <summary>Scene data: the hidden coin picture, where the coins land, and the counter's label.</summary>
    public void SetScene(Image coinTemplate, SceneObject coinTransform, Text text)
    {
        _coinTemplate = coinTemplate;
        _cointTransform = coinTransform;
        _text = text;
        coinTemplate.Object.SetActive(false);
    }

    public void Construct(UserData userData, Canvas canvas)
    {
        _binding?.Dispose();
        _userData = userData;
        _canvas = canvas;
        _binding = userData.Coins.BindAndRun(OnCoins);
    }

    /// <summary>The number the counter shows or is counting towards.</summary>
    public int LocalNumber => _localNumber;

    public string Text => _text?.Content ?? "";

    /// <summary>Coin pictures in the air.</summary>
    public int FlyingCoins => _coins.Count;

    /// <summary>Tests scatter the coins with their own draws.</summary>
    internal Random Random { set => _random = value; }

    /// <summary>
    /// Holds the counter on its number until the returned handle is disposed: a credit that is still waiting for
    /// the backend's word must not show up before its coins fly. Disposing brings the counter back to the balance
    /// unless coins are flying.
    /// </summary>
    public IDisposable Hold()
    {
        _holds++;
        return new Release(this);
    }

    /// <summary>Flies five coins from <paramref name="startPosition"/> to the counter, which then counts up by <paramref name="value"/>.</summary>
    public void Add(int value, Vector3 startPosition, float scale)
    {
        ClearEmpty();
        var start = _localNumber;
        var end = _localNumber + value;
        _localNumber = end;
        if (!HasLoop || _coinTemplate is null || _cointTransform is null)
        {
            ShowNumber(end);
            return;
        }

        for (var k = 0; k < FLYING_COINS; k++)
            FlyCoin(k, start, end, startPosition, scale);
    }

    /// <summary>Forgets the tweens that ended; returns how many still run.</summary>
    public int ClearEmpty()
    {
        _tweens.RemoveAll(t => !t.IsActive);
        return _tweens.Count;
    }

    private void FlyCoin(int k, int start, int end, Vector3 startPosition, float scale)
    {
        var template = _coinTemplate!;
        var coin = new SceneObject("Coin", template.Object.Parent);
        var rect = coin.AddComponent<RectTransform>();
        rect.SizeDelta = template.RectTransform.Size;
        // Placed by the same point as the template and the landing spot, so a coin lands square on the counter's icon.
        rect.Pivot = template.RectTransform.Pivot;
        var image = coin.AddComponent<Image>();
        image.Sprite = template.Sprite;
        image.Color = template.Color;
        image.PreserveAspect = template.PreserveAspect;
        image.RaycastTarget = false;
        var size = scale * _canvas.Object.LocalScale.X;
        coin.LocalScale = new Vector3(size, size, size);
        coin.Position = startPosition + new Vector3(0, 0, 10);
        _coins.Add(coin);

        var scatter = startPosition + new Vector3((float)(_random.NextDouble() - 0.5) * 2 * SPREAD, (float)(_random.NextDouble() - 0.5) * 2 * SPREAD, 0);
        _tweens.Add(Tweens.Add(coin.MoveTo(scatter, SPREAD_TIME)));

        var target = _cointTransform!.Position + new Vector3(0, 0, 10);
        var sequence = Tweens.Sequence();
        sequence.Insert(FLIGHT_START, coin.MoveTo(target, FLIGHT));
        sequence.Insert(FADE_START, image.FadeTo(0, FADE));
        sequence.Insert(FLIGHT_START, coin.ScaleTo(1, FLIGHT));
        sequence.OnComplete(() =>
        {
            _coins.Remove(coin);
            coin.Destroy();
            if (k != 0)
                return;
            _tween?.Kill();
            _tween = Tweens.Int(start, end, COUNT, ShowNumber);
            // Whatever changed the balance meanwhile shows once the count is over.
            _tween.OnComplete(CatchUp);
            _tweens.Add(_tween);
        });
        _tweens.Add(sequence);
    }

    private void OnCoins(int coins)
    {
        // The first value is shown whatever it is, a balance of 0 included.
        if (coins == _localNumber && _known || ClearEmpty() > 0 || _holds > 0)
            return;
        _known = true;
        _localNumber = coins;
        ShowNumber(coins);
    }

    private void ShowNumber(int coins)
    {
        if (_text is not null)
            _text.Content = GameNumbers.Group(coins);
    }

    // Hidden mid-flight: the flights end at once, and so does the count-up the first landing starts.
    protected override void OnDisable()
    {
        while (ClearEmpty() > 0)
        {
            foreach (var tween in _tweens.ToArray())
                tween.Complete();
        }
    }

    protected override void OnDestroy()
    {
        _binding?.Dispose();
        _binding = null;
        foreach (var coin in _coins.ToArray())
            coin.Destroy();
        _coins.Clear();
    }

    private void Released()
    {
        _holds--;
        CatchUp();
    }

    private void CatchUp()
    {
        if (_holds == 0 && ClearEmpty() == 0 && _userData is not null)
            OnCoins(_userData.Coins.Value);
    }

    private sealed class Release(MainMenuCoins owner) : IDisposable
    {
        private MainMenuCoins? _owner = owner;

        public void Dispose()
        {
            _owner?.Released();
            _owner = null;
        }
    }
}
