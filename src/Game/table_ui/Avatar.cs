using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

/// <summary>
/// A seat's portrait with everything drawn around it: the role ring that doubles as the turn timer,
/// the darkened status word, the loser's hat and the speech bubble.
/// </summary>
public sealed class Avatar : Component
{
    public const float STANDART_Y = 102.0f;
    public const float ONE_ON_ONE_Y = 132.0f;

    /// <summary>The turn timer's ring moves in this many steps.</summary>
    public const int TIMER_STEPS = 120;

    public static readonly Color AttackerColor = new(1, 0, 0, 1);
    public static readonly Color DefenderColor = new(0, 1, 0, 1);

    private bool _isControlledPlayer;
    private Image? _roleIndicator;
    private Text? _textStatus;
    private UIImageAddresables? _avatar;
    private Image? _statusDarker;
    private Hat? _hat;
    private InGamePhrase? _phrase;
    private bool _useLeftPhrase;
    private RectTransform? _buttonTransform;
    private CancellationTokenSource? _ringRun;
    private GameSettings? _gameSettings;
    private UserData? _userData;
    private Button? _button;

    public void Construct(GameSettings gameSettings, UserData userData)
    {
        _gameSettings = gameSettings;
        _userData = userData;
    }

    /// <summary>Scene data: the parts of the avatar and which way its bubble points.</summary>
    public void SetScene(Image roleIndicator, Text textStatus, UIImageAddresables avatar, Image statusDarker, Hat hat,
        InGamePhrase phrase, RectTransform buttonTransform, bool useLeftPhrase, bool isControlledPlayer)
    {
        _roleIndicator = roleIndicator;
        _textStatus = textStatus;
        _avatar = avatar;
        _statusDarker = statusDarker;
        _hat = hat;
        _phrase = phrase;
        _buttonTransform = buttonTransform;
        _useLeftPhrase = useLeftPhrase;
        _isControlledPlayer = isControlledPlayer;
    }

    public bool IsControlledPlayer => _isControlledPlayer;

    /// <summary>The human pressed the own avatar: the table opens the phrase popup from here.</summary>
    public event Action? Clicked;

    /// <summary>
    /// Scene data: the button over the portrait. Only the human's avatar answers presses; the opponents'
    /// portraits are pictures.
    /// </summary>
    public void SetButton(Button button)
    {
        if (_button is not null)
            _button.Click -= OnButtonClick;
        _button = button;
        _button.Interactable = _isControlledPlayer;
        _button.Click += OnButtonClick;
    }

    public Button? Button => _button;

    public Hat? Hat => _hat;

    public InGamePhrase? Phrase => _phrase;

    public UIImageAddresables? Portrait => _avatar;

    /// <summary>The portrait this avatar stands for: on the human's the profile's own, even before it is shown; else the key asked for last.</summary>
    public string PortraitKey =>
        _isControlledPlayer && !string.IsNullOrEmpty(_userData?.Avatar) ? _userData.Avatar : _avatar?.Key ?? "";

    /// <summary>On the human's avatar the profile's name, which no opponent should share; else empty.</summary>
    internal string ProfileName => _isControlledPlayer ? _userData?.Name ?? "" : "";

    internal Image? RoleIndicator => _roleIndicator;

    internal Text? StatusText => _textStatus;

    internal Image? StatusDarker => _statusDarker;

    protected override void OnEnable()
    {
        // The human's portrait follows the profile every time it is shown.
        if (_isControlledPlayer && _userData is not null)
            ChangeAvatar(_userData.Avatar);
    }

    protected override void OnDestroy()
    {
        StopRing();
        if (_button is not null)
            _button.Click -= OnButtonClick;
    }

    private void OnButtonClick()
    {
        if (_isControlledPlayer)
            Clicked?.Invoke();
    }

    public void ChangeAvatar(string? key)
    {
        if (string.IsNullOrEmpty(key) || _avatar is null)
            return;
        _avatar.Load(key).Forget(Scene?.Logger);
    }

    /// <summary>Two players sit a little lower than a fuller table's.</summary>
    public void CorrectPosition()
    {
        if (Object.Rect is { } rect)
        {
            var y = _gameSettings?.NumberOfPlayers == 2 ? ONE_ON_ONE_Y : STANDART_Y;
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }

        Object.LocalEulerAngles = Object.LocalEulerAngles with { Z = 0 };
    }

    public void SetRole(Role role)
    {
        if (_roleIndicator is null)
            return;
        switch (role)
        {
            case Role.Attacker:
                _roleIndicator.Color = AttackerColor;
                _roleIndicator.Object.SetActive(true);
                break;
            case Role.Defender:
                _roleIndicator.Color = DefenderColor;
                _roleIndicator.Object.SetActive(true);
                break;
            default:
                _roleIndicator.Object.SetActive(false);
                StopTimer();
                break;
        }
    }

    /// <summary>Runs the ring down from full to empty over <paramref name="time"/> seconds.</summary>
    public void SetTimer(float time)
    {
        if (_roleIndicator is null)
            return;
        StopRing();
        _roleIndicator.FillAmount = 1;
        if (!HasLoop)
            return;
        _ringRun = new CancellationTokenSource();
        RunRing(_roleIndicator, MathF.Max(0, time) * 1000.0, _ringRun.Token).Forget(Scene?.Logger);
    }

    public void StopTimer()
    {
        StopRing();
        if (_roleIndicator is not null)
            _roleIndicator.FillAmount = 1;
    }

    // The ring moves in steps of 3 degrees, each on a timer of its own: a 30 s turn redraws only the ring,
    // 4 times a second, and the window sleeps between the steps.
    private async Task RunRing(Image ring, double totalMs, CancellationToken token)
    {
        var start = Scene!.Time;
        for (var step = 1; step <= TIMER_STEPS; step++)
        {
            var due = start + totalMs * step / TIMER_STEPS;
            await Tasks.Delay(Math.Max(0, due - Scene!.Time), token);
            ring.FillAmount = (float)(TIMER_STEPS - step) / TIMER_STEPS;
        }
    }

    private void StopRing()
    {
        _ringRun?.Cancel();
        _ringRun?.Dispose();
        _ringRun = null;
    }

    public void SetStatus(TextStatus status)
    {
        _statusDarker?.Object.SetActive(status != TextStatus.None);
        if (_textStatus is null)
            return;
        _textStatus.Content = status switch
        {
            TextStatus.None => "",
            TextStatus.Beaten => "БИТО",
            TextStatus.Take => "БЕРУ",
            TextStatus.Win => "WIN",
            _ => _textStatus.Content,
        };
    }

    public void ShowHat() => _hat?.ShowHat().Forget(Scene?.Logger);

    public void HideHat() => _hat?.HideHat().Forget(Scene?.Logger);

    public void ShowPhraseByKey(string text) => _phrase?.ShowPhraseByKey(text, _useLeftPhrase);

    public void ShowEmojiByKey(string key) => _phrase?.ShowEmojiByKey(key);

    /// <summary>Emotion keys are picture keys and contain "emoji"; every other key names a phrase.</summary>
    public static bool IsEmojiKey(string key) => key.Contains("emoji", StringComparison.Ordinal);

    /// <summary>Shows a key of either kind in the bubble; nothing for an empty key.</summary>
    public void ShowReaction(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return;
        if (IsEmojiKey(key))
            ShowEmojiByKey(key);
        else
            ShowPhraseByKey(key);
    }

    /// <summary>Whether a point of the avatar's space lies strictly inside the avatar's button rectangle.</summary>
    public bool ContainsPoint(Vector2 position)
    {
        if (_buttonTransform is null)
            return false;
        var corners = _buttonTransform.GetWorldCorners();
        var (bottomLeft, topRight) = (corners[0], corners[2]);
        return position.X > bottomLeft.X && position.X < topRight.X && position.Y > bottomLeft.Y && position.Y < topRight.Y;
    }
}
