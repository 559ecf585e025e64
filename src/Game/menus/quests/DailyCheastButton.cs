/*
 * Keeps the chest button's label, shine and mark in step with the chest data. SetScene supplies
 * the visuals and Construct the data, popup and clock. Two paths lead to UpdateText: a repeating
 * timer set by MsToNextMinute, which moves the countdown on, and Update, which reacts on the frame
 * the due flag flips. A click takes neither path and just opens the rewards popup.
 */
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The menu's chest button: shines when a chest is due, otherwise counts down to the next one.</summary>
public sealed class DailyCheastButton : Component
{
    public const string CHEST_DUE_TEXT = "Ежедневный\nсундук";

    private SceneObject? _shine;
    private SceneObject? _newMark;
    private Text? _text;
    private Button? _button;
    private DailyChestRewardsData _dailyChestRewardsData = null!;
    private UIDailyRewardsPopup _dailyRewardsPopup = null!;
    private TimeControl _timeControl = null!;
    private RepeatingTimer? _timer;
    /// <summary>
    /// Null until the first look, so the first Update with data differs from either value and fills
    /// the button in.
    /// </summary>
    private bool? _lastDue;

    public void SetScene(SceneObject shine, SceneObject newMark, Text text, Button button)
    {
        // A repeated SetScene would otherwise leave the former button opening the popup too.
        if (_button is not null)
            _button.Click -= ShowPopup;
        _shine = shine;
        _newMark = newMark;
        _text = text;
        _button = button;
        _button.Click += ShowPopup;
    }

    public void Construct(DailyChestRewardsData dailyChestRewardsData, UIDailyRewardsPopup dailyRewardsPopup, TimeControl timeControl)
    {
        _dailyChestRewardsData = dailyChestRewardsData;
        _dailyRewardsPopup = dailyRewardsPopup;
        _timeControl = timeControl;
        StartTimer();
    }

    public void ShowPopup() => _dailyRewardsPopup.Show();

    public void UpdateText()
    {
        if (_dailyChestRewardsData is null || _timeControl is null)
            return;
        var due = _dailyChestRewardsData.AvaliableNotReceived;
        if (_text is not null)
            _text.Content = due ? CHEST_DUE_TEXT : _timeControl.GetTimeLeftToNextDay();
        _shine?.SetActive(due);
        _newMark?.SetActive(due);
    }

    protected override void OnEnable() => StartTimer();

    // The per-frame watch: a claim or a new day changes the button at once, not at the next tick.
    protected override void Update()
    {
        if (_dailyChestRewardsData is null)
            return;
        var due = _dailyChestRewardsData.AvaliableNotReceived;
        if (due == _lastDue)
            return;
        _lastDue = due;
        UpdateText();
    }

    protected override void OnDestroy()
    {
        _timer?.Dispose();
        if (_button is not null)
            _button.Click -= ShowPopup;
    }

    private void StartTimer()
    {
        // Called from both OnEnable and Construct, since the loop and the clock can arrive in
        // either order; the null check keeps the second call from starting another timer.
        if (_timer is null && HasLoop && _timeControl is not null)
            _timer = RepeatingTimer.Start(Tasks, _timeControl.MsToNextMinute, UpdateText, Scene?.Logger);
    }
}
