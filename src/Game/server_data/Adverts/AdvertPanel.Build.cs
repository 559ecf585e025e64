/*
 * Lays out the advert panel and redraws its changing parts, while the other half of the class
 * keeps the time and decides when an advert opens, pays and closes. Create builds the widgets once
 * and leaves the panel hidden. From then on Refresh passes the remaining time to ShowProgress, on
 * opening and on each update while an advert shows, and that sets the countdown, the bar and the
 * close button. The button's active state is also a rule, not just a look: Close does nothing
 * while CloseShown is false.
 */
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.ServerData;

public sealed partial class AdvertPanel
{
    public const string TITLE = "Реклама";
    public const string PLACEHOLDER = "Здесь могла быть ваша реклама";
    public const string REWARD_COUNTDOWN = "Награда через {0} с";
    public const string REWARD_EARNED = "Награда получена!";
    public const string CLOSE_COUNTDOWN = "Закрыть можно через {0} с";
    public const string SKIP = "Пропустить";
    public const string CLOSE = "Закрыть";

    private const float CARD_WIDTH = 960;
    private const float CARD_HEIGHT = 600;
    /// <summary>
    /// 960 - 120 = 840, a margin of 60 on each side, matching the x of 60 given to the track and
    /// the bar.
    /// </summary>
    private const float BAR_WIDTH = CARD_WIDTH - 120;

    private static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.92f);
    private static readonly Color CardColor = new(0.12f, 0.15f, 0.21f);
    private static readonly Color Frame = new(0.2f, 0.25f, 0.34f);
    private static readonly Color Badge = new(0.98f, 0.78f, 0.2f);
    private static readonly Color Muted = new(0.72f, 0.76f, 0.84f);
    private static readonly Color BarTrack = new(0, 0, 0, 0.45f);
    private static readonly Color BarFill = new(0.35f, 0.78f, 0.45f);
    private static readonly Color CloseColor = new(0.8f, 0.27f, 0.24f);

    private Text? _countdown;
    private Image? _progress;
    private Button? _closeButton;
    private Text? _closeCaption;

    /// <summary>The countdown line as shown.</summary>
    public string CountdownText => _countdown?.Content ?? "";

    /// <summary>Whether the close (or skip) button is offered.</summary>
    public bool CloseShown => _closeButton?.Object.ActiveSelf ?? true;

    public string CloseCaption => _closeCaption?.Content ?? "";

    public Button? CloseButton => _closeButton;

    /// <summary>Builds the hidden panel as the last child of <paramref name="canvas"/>, which it covers.</summary>
    public static AdvertPanel Create(SceneObject canvas, IFont? font = null, IFont? boldFont = null)
    {
        var root = new SceneObject("AdvertPanel", canvas);
        // Must come before Build, which reads the root's Rect to centre the card.
        root.AddComponent<RectTransform>();
        PanelParts.Backdrop(root, Shade);
        var panel = root.AddComponent<AdvertPanel>();
        // Runs before the key handler is set up, because DefaultButton takes the button made here.
        panel.Build(root, font, boldFont ?? font);
        // Esc closes it like every other popup, once its close button is offered; until then Esc does nothing.
        var keys = root.AddComponent<Durak.Game.Menus.PopupKeys>();
        keys.CloseAction = panel.Close;
        keys.DefaultButton = panel._closeButton;
        // Nothing is showing yet, so a disable at this point raises no closed event.
        root.SetActive(false);
        return panel;
    }

    private void Build(SceneObject root, IFont? font, IFont? boldFont)
    {
        var size = root.Rect!.Size;
        var x = (size.X - CARD_WIDTH) / 2;
        var y = (size.Y - CARD_HEIGHT) / 2;
        // The frame is 6 units larger on each side and the card sits at 6, 6 inside it, which puts
        // the card back at x, y. On a 1920 by 1080 root that is 480, 240.
        var frame = PanelParts.Box(root, "Frame", x - 6, y - 6, CARD_WIDTH + 12, CARD_HEIGHT + 12, Frame).Object;
        var card = PanelParts.Box(frame, "Card", 6, 6, CARD_WIDTH, CARD_HEIGHT, CardColor).Object;

        var badge = PanelParts.Box(card, "Badge", 40, 36, 190, 56, Badge).Object;
        PanelParts.Label(badge, "Title", 0, 0, 190, 56, TITLE, 32, new Color(0.15f, 0.12f, 0.05f), boldFont);
        PanelParts.Label(card, "Placeholder", 60, 150, CARD_WIDTH - 120, 170, PLACEHOLDER, 54, Color.White, boldFont).WordWrap = true;

        _countdown = PanelParts.Label(card, "Countdown", 60, 350, CARD_WIDTH - 120, 56, "", 34, Muted, font);
        PanelParts.Box(card, "Track", 60, 420, BAR_WIDTH, 18, BarTrack);
        // Same rectangle as the track and added after it, so the fill covers the track from zero
        // to full width.
        _progress = PanelParts.Box(card, "Progress", 60, 420, BAR_WIDTH, 18, BarFill);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0;

        _closeButton = PanelParts.Button(card, "Close", (CARD_WIDTH - 320) / 2, 480, 320, 84, CloseColor, CLOSE, 34, boldFont);
        _closeCaption = PanelParts.Caption(_closeButton);
        // OnDestroy removes this handler again.
        _closeButton.Click += Close;
        _closeButton.Object.SetActive(false);
    }

    private void ShowProgress(bool rewarded, double remainingMs, double progress, bool closable)
    {
        // Rounds up, so 14200 ms reads as 15 and zero appears only when no time is left.
        var seconds = (int)Math.Ceiling(remainingMs / 1000);
        if (_countdown is not null)
        {
            // Refresh sets _earned before calling here, so a rewarded video goes from 1 second
            // straight to the earned text. An interstitial's line goes blank once it can be
            // closed.
            _countdown.Content = rewarded
                ? _earned ? REWARD_EARNED : string.Format(REWARD_COUNTDOWN, seconds)
                : remainingMs > 0 ? string.Format(CLOSE_COUNTDOWN, seconds) : "";
        }

        if (_progress is not null)
            _progress.FillAmount = (float)progress;
        // A rewarded video offers a skip from 3 seconds until the reward at 15; after that the
        // same button reads as a plain close.
        if (_closeCaption is not null)
            _closeCaption.Content = rewarded && !_earned ? SKIP : CLOSE;
        // Called on each update, so the object is switched only when the state changes. The first
        // call after opening hides a button left active by the previous advert.
        if (_closeButton is not null && _closeButton.Object.ActiveSelf != closable)
            _closeButton.Object.SetActive(closable);
    }
}
