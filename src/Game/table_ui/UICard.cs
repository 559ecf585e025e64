using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;

namespace BaseDurak.UI;

/// <summary>One visible card: its face or back, its tints, and its flights between parents.</summary>
public sealed class UICard : Component
{
    /// <summary>Share of a flight after which its end action runs, so a face turns just before landing.</summary>
    public const float END_ACTION_PROGRESS = 0.8f;

    public const float SLIDE_DURATION = 0.5f;

    private SpriteRenderer? _renderer;
    private SpriteRenderer? _outline;
    private Color _standart = Color.White;
    private Color _highlighted = Color.White;
    private Color _outlineHighlighted = Color.White;
    private Color _outlineHovered = Color.White;
    private bool _specialHightlight = true;
    private bool _faceDown;
    private Tween? _sequence;
    private Tween? _slide;
    private CardSpritesStorage _cardSpritesStorage = null!;
    private CancellationTokenSource? _flightEnd;

    public Card Value { get; private set; }

    public bool FaceDown => _faceDown;

    /// <summary>Lit as playable by the move hints.</summary>
    public bool Highlighted { get; private set; }

    /// <summary>The card destroys itself when it is hidden, so hiding the table clears it.</summary>
    public bool DestroyOnDisable { get; set; } = true;

    public SpriteRenderer? Renderer => _renderer;

    public SpriteRenderer? Outline => _outline;

    /// <summary>The current or last flight; null before the first.</summary>
    internal Tween? Sequence => _sequence;

    public void Construct(CardSpritesStorage cardSpritesStorage) => _cardSpritesStorage = cardSpritesStorage;

    /// <summary>Scene data of the card template: its sprite, its outline and the four tints.</summary>
    public void SetLooks(SpriteRenderer renderer, SpriteRenderer? outline, Color standart, Color highlighted,
        Color outlineHighlighted, Color outlineHovered, bool specialHightlight = true)
    {
        _renderer = renderer;
        _outline = outline;
        _standart = standart;
        _highlighted = highlighted;
        _outlineHighlighted = outlineHighlighted;
        _outlineHovered = outlineHovered;
        _specialHightlight = specialHightlight;
        _renderer.Color = _standart;
        _outline?.Object.SetActive(false);
    }

    protected override void Awake() => _renderer ??= GetComponent<SpriteRenderer>();

    /// <summary>Flies the card into <paramref name="target"/>: it becomes the parent and the card eases to its origin.</summary>
    public void GoToTransform(SceneObject target, float rotateShift = 0, float duration = 1, float zShift = 0, Action? onEnd = null)
    {
        duration *= Constants.CardMoveTimeMultipler;
        _sequence?.Kill();
        // The replaced flight's end action is dropped too: turning the card to the side of a place it
        // no longer goes to would show the wrong face.
        Cancel(ref _flightEnd);
        Object.SetParent(target, worldPositionStays: true);
        var motion = CardMotion.Fly(Object, new Vector3(0, 0, zShift), target.Forward * rotateShift, duration);
        _sequence = motion;
        if (onEnd is not null)
        {
            RunAtEnd(motion, onEnd, Restart(ref _flightEnd)).Forget(Scene?.Logger);
        }
    }

    /// <summary>Slides the card back to a place inside its current parent, beside any running flight.</summary>
    public void GoToLocalPos(Vector3 position, Vector3 rotate)
    {
        _slide = CardMotion.Slide(Object, position, rotate, SLIDE_DURATION * Constants.CardMoveTimeMultipler);
    }

    public void StopSliding() => _slide?.Kill();

    public void ShowHighlight(bool value)
    {
        Highlighted = value;
        if (_specialHightlight)
            _outline?.Object.SetActive(value);
        SetColor(value ? _highlighted : _standart);
        if (value && _outline is not null)
            _outline.Color = _outlineHighlighted;
    }

    public void ShowHover(bool value)
    {
        if (!value)
        {
            if (_specialHightlight)
                _outline?.Object.SetActive(false);
            SetColor(_standart);
            return;
        }

        if (_specialHightlight)
        {
            _outline?.Object.SetActive(true);
            SetColor(_standart);
            if (_outline is not null)
                _outline.Color = _outlineHovered;
        }
        else
        {
            SetColor(_outlineHovered);
        }
    }

    public void SetToBack()
    {
        _faceDown = true;
        if (_renderer is not null && _cardSpritesStorage is not null)
            _renderer.Sprite = _cardSpritesStorage.GetCardBack();
    }

    public void SetToFront()
    {
        _faceDown = false;
        ShowFace();
    }

    public void SetValue(Card card)
    {
        if (card == Value && _renderer?.Sprite is not null)
            return;
        Value = card;
        if (!_faceDown)
            ShowFace();
    }

    protected override void OnDisable()
    {
        if (DestroyOnDisable)
            Object.Destroy();
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _slide?.Kill();
        Cancel(ref _flightEnd);
    }

    private async Task RunAtEnd(Tween motion, Action onEnd, CancellationToken token)
    {
        await Tasks.WaitUntil(() => !motion.IsActive || motion.Progress > END_ACTION_PROGRESS, token);
        if (!IsDestroyed)
            onEnd();
    }

    private void ShowFace()
    {
        if (_renderer is not null && _cardSpritesStorage is not null)
            _renderer.Sprite = _cardSpritesStorage.GetCardSprite(Value);
    }

    private void SetColor(Color color)
    {
        if (_renderer is not null)
            _renderer.Color = color;
    }
}
