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

    /// <summary>The human's portrait until the profile has one.</summary>
    public const string DEFAULT_PORTRAIT = "avatar_101";

    /// <summary>The last seconds of a turn, in which the human's avatar warns.</summary>
    public const float WARNING_SECONDS = 5f;

    public const float PULSE_SCALE = 1.1f;
    public const float PULSE_SECONDS = 0.3f;

    // A timer that has this little left when it stops was not stopped by a move.
    private const float RAN_OUT_SECONDS = 0.25f;

    public static readonly Color WarningColor = new(1, 0.78f, 0, 1);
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
    // Each run of the ring counts down under its own number; a stopped or restarted ring's wait ends without touching it.
    private int _ringRun;
    private Tween? _pulse;
    private float _timerTime;
    private float _timerFill = 1;
    private bool _timerRunning;
    private bool _ranOut;
    private bool _warning;
    private int _warnedSecond;
    private Color _roleColor;
    private Action? _tick;
    private GameSettings _gameSettings = null!;
    private UserData _userData = null!;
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
        _isControlledPlayer && Constructed && !string.IsNullOrEmpty(_userData.Avatar) ? _userData.Avatar : _avatar?.Key ?? "";

    /// <summary>On the human's avatar the profile's name, which no opponent should share; else empty.</summary>
    internal string ProfileName => _isControlledPlayer ? _userData.Name : "";

    internal Image? RoleIndicator => _roleIndicator;

    internal Text? StatusText => _textStatus;

    internal Image? StatusDarker => _statusDarker;

    protected override void OnEnable()
    {
        // The human's portrait follows the profile every time it is shown.
        // A profile that has not chosen one yet shows the default, never an empty frame.
        if (_isControlledPlayer && Constructed)
            ChangeAvatar(string.IsNullOrEmpty(_userData.Avatar) ? DEFAULT_PORTRAIT : _userData.Avatar);
    }

    protected override void OnDestroy()
    {
        StopRing();
        _pulse?.Kill();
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
            var y = Constructed && _gameSettings.NumberOfPlayers == 2 ? ONE_ON_ONE_Y : STANDART_Y;
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }

        Object.LocalEulerAngles = Object.LocalEulerAngles with { Z = 0 };
    }

    public void SetRole(Role role)
    {
        if (_roleIndicator is null)
            return;
        EndWarning();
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

    /// <summary>
    /// Runs the ring down from full to empty over <paramref name="time"/> seconds. On the human's avatar
    /// the last <see cref="WARNING_SECONDS"/> seconds show: the ring turns <see cref="WarningColor"/>, the
    /// portrait pulses once a second and <paramref name="tick"/> is called with it (the tick sound).
    /// </summary>
    public void SetTimer(float time, Action? tick = null)
    {
        if (_roleIndicator is null)
            return;
        StopRing();
        EndWarning();
        _roleIndicator.FillAmount = 1;
        _timerTime = MathF.Max(0, time);
        _timerFill = 1;
        _timerRunning = true;
        _ranOut = false;
        _warnedSecond = int.MaxValue;
        _tick = tick;
        if (!HasLoop)
            return;
        RunRing(_roleIndicator, ++_ringRun).Forget(Scene?.Logger);
    }

    // The ring moves in steps of 3 degrees, each on a timer of its own (and the last seconds' warning on
    // whole seconds): a 30 s turn redraws only the ring, 4 times a second, and the window sleeps between.
    private async Task RunRing(Image ring, int run)
    {
        var totalMs = _timerTime * 1000.0;
        var start = Scene!.Time;
        while (true)
        {
            var elapsed = Math.Min(totalMs, Scene!.Time - start);
            _timerFill = totalMs <= 0 ? 0 : (float)(1 - elapsed / totalMs);
            ring.FillAmount = MathF.Ceiling(_timerFill * TIMER_STEPS) / TIMER_STEPS;
            var remainingMs = totalMs - elapsed;
            Warn((float)(remainingMs / 1000));
            if (remainingMs <= 0)
                return;
            // The next step down, or the next whole second while the warning counts them.
            var stepMs = totalMs / TIMER_STEPS;
            var nextStep = Math.Floor(elapsed / stepMs + 1e-6) * stepMs + stepMs;
            var next = nextStep;
            if (_isControlledPlayer && remainingMs <= (WARNING_SECONDS + 1) * 1000.0)
                next = Math.Min(next, totalMs - Math.Ceiling(remainingMs / 1000 - 1e-6 - 1) * 1000);
            await Tasks.Delay(Math.Max(1, next - elapsed));
            if (run != _ringRun || IsDestroyed)
                return;
        }
    }

    private void StopRing() => _ringRun++;

    public void StopTimer()
    {
        StopRing();
        // A timer stopped at its very end ran out: the room acts for the seat right then.
        _ranOut |= _timerRunning && _timerFill * _timerTime <= RAN_OUT_SECONDS;
        _timerRunning = false;
        EndWarning();
        if (_roleIndicator is not null)
            _roleIndicator.FillAmount = 1;
    }

    /// <summary>Whether the last turn timer ran out (or is about to) rather than being stopped by a move; read once.</summary>
    public bool TakeTimerRanOut()
    {
        var ranOut = _ranOut || (_timerRunning && _timerFill * _timerTime <= RAN_OUT_SECONDS);
        _ranOut = false;
        if (ranOut)
            _timerRunning = false;
        return ranOut;
    }

    /// <summary>Whether the ring shows the last seconds' warning now.</summary>
    public bool Warning => _warning;

    private void Warn(float remaining)
    {
        if (!_isControlledPlayer || !_timerRunning || remaining > WARNING_SECONDS || _roleIndicator is null)
            return;
        if (!_warning)
        {
            _warning = true;
            _roleColor = _roleIndicator.Color;
            _roleIndicator.Color = WarningColor;
        }

        var second = (int)MathF.Ceiling(remaining);
        if (second >= _warnedSecond || second < 1)
            return;
        _warnedSecond = second;
        _tick?.Invoke();
        _pulse?.Kill();
        var portrait = Object;
        var grown = Vector3.One * PULSE_SCALE;
        _pulse = Tweens.Sequence()
            .Append(new ValueTween<Vector3>(() => portrait.LocalScale, v => portrait.LocalScale = v, grown, PULSE_SECONDS / 2, Vector3.Lerp, portrait))
            .Append(new ValueTween<Vector3>(() => portrait.LocalScale, v => portrait.LocalScale = v, Vector3.One, PULSE_SECONDS / 2, Vector3.Lerp, portrait));
    }

    private void EndWarning()
    {
        _pulse?.Kill();
        _pulse = null;
        if (_warning)
        {
            Object.LocalScale = Vector3.One;
            if (_roleIndicator is not null && _roleIndicator.Color == WarningColor)
                _roleIndicator.Color = _roleColor;
        }

        _warning = false;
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

    /// <summary>A text of the table's own in the bubble (not a phrase of the catalogue).</summary>
    public void ShowText(string text) => _phrase?.ShowText(text, _useLeftPhrase);

    /// <summary>The portrait of a person's seat that the computer plays for now is dimmed.</summary>
    public static readonly Color StoodInTint = new(0.45f, 0.45f, 0.45f, 1);

    /// <summary>Whether the portrait shows its seat played by the computer for an absent person.</summary>
    public bool StoodIn { get; private set; }

    public void SetStoodIn(bool stoodIn)
    {
        StoodIn = stoodIn;
        if ((_avatar?.Image ?? _avatar?.GetComponent<Image>()) is { } portrait)
            portrait.Color = stoodIn ? StoodInTint : Color.White;
    }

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
