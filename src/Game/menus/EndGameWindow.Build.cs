/*
 * Builds the end-of-game window in code and words its heading from the result. Create lays out the
 * tree, hands the result label and buttons to SetScene, and returns the window inactive; Construct
 * must follow before Show, which reads the seat and room stored there. Show calls ShowHeading once
 * the reward is copied, and Credit calls it again after the backend accepts the doubled coins.
 */
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Menus;

public sealed partial class EndGameWindow
{
    public const string WIN_TITLE = "Победа!";
    public const string DURAK_TITLE = "Вы дурак!";
    public const string NO_GAIN_TITLE = "Игра окончена";
    public const string GAIN_CAPTION = "Ваш выигрыш";
    public const string RESULT_CAPTION = "Ваш результат";
    public const string DOUBLED_CAPTION = "Выигрыш удвоен!";
    public const string DOUBLE_TEXT = "Удвоить";
    public const string CONTINUE_TEXT = "Продолжить";
    public const string MENU_TEXT = "В меню";
    public const string WAITING_TEXT = "Игра ещё идёт…";

    /// <summary>
    /// The children of the panel are placed by fixed offsets, so a new width means moving them too:
    /// the button row fills it as 70 + 300 + 20 + 300 + 70 = 760.
    /// </summary>
    private const float WIDTH = 760;
    private const float HEIGHT = 600;

    private static readonly Color Shade = new(0, 0, 0, 0.55f);
    private static readonly Color Ink = Palette.PaperInk;
    private static readonly Color Soft = new(0.55f, 0.4f, 0.26f);
    private static readonly Color Gold = new(0.93f, 0.62f, 0.05f);
    private static readonly Color Loss = new(0.72f, 0.18f, 0.14f);

    private Text? _title;
    private Text? _caption;
    private Text? _waiting;

    public string TitleText => _title?.Content ?? "";

    public string CaptionText => _caption?.Content ?? "";

    /// <summary>
    /// Builds the hidden window as a child of <paramref name="parent"/>, which it covers with a shade:
    /// a cream panel with the heading, the result beside a coin, and the buttons below.
    /// </summary>
    public static EndGameWindow Create(SceneObject parent, Func<string, Sprite?> sprite, IFont? font = null, IFont? bold = null)
    {
        bold ??= font;
        var root = Ui.Fill(parent, "EndGameWindow");
        root.AddComponent<Image>().Color = Shade;
        var size = root.Rect!.Size;
        // Centred, then raised by 20: a 1920 by 1080 parent puts the panel at 580, 220.
        var panel = Ui.Rect(root, "Panel", (size.X - WIDTH) / 2, (size.Y - HEIGHT) / 2 - 20, WIDTH, HEIGHT);
        var back = panel.AddComponent<SlicedImage>();
        back.Sprite = sprite("UI/popup_bg");
        back.Border = 48;

        var window = root.AddComponent<EndGameWindow>();
        window._title = Ui.Label(panel, "Title", 0, 44, WIDTH, 84, "", 64, TextAnchor.MiddleCenter, bold, Ink);
        window._caption = Ui.Label(panel, "Caption", 0, 140, WIDTH, 50, "", 36, TextAnchor.MiddleCenter, font, Soft);
        var coins = Ui.Label(panel, "Coins", 300, 198, 300, 110, "", 84, TextAnchor.MiddleLeft, bold, Gold);
        Ui.Image(panel, "Coin", 180, 203, 100, 100, sprite("UI/coin")).PreserveAspect = true;

        var doubleButton = Ui.Button(panel, "DoubleButton", 70, 350, 300, 110, sprite("UI/button_yellow"), "", bold, 40);
        // The icon and the words lie over the button, so they ignore the pointer and leave hover
        // and clicks to it.
        Ui.Image(doubleButton.Object, "Video", 34, 29, 52, 52, sprite("UI/icon_video"), Ink).RaycastTarget = false;
        Ui.Label(doubleButton.Object, "Text", 96, 0, 190, 110, DOUBLE_TEXT, 38, TextAnchor.MiddleLeft, bold, Ink).RaycastTarget = false;

        var continueButton = Ui.Button(panel, "ContinueButton", 390, 350, 300, 110, sprite("UI/button_green"), CONTINUE_TEXT, bold, 36);
        // Shares the continue button's rectangle; ShowContinue shows one and hides the other.
        window._waiting = Ui.Label(panel, "Waiting", 390, 350, 300, 110, WAITING_TEXT, 32, TextAnchor.MiddleCenter, font, Soft);
        var menuButton = Ui.Button(panel, "MenuButton", 255, 484, 250, 84, sprite("UI/button_blue"), MENU_TEXT, bold, 34);

        window.SetScene(coins, doubleButton, continueButton, menuButton, root.AddComponent<PopupKeys>());
        // Waiting is the starting state; Construct replaces it with the room's real one.
        window.ShowContinue(false);
        root.SetActive(false);
        return window;
    }

    // The heading follows the result: a gain, the durak's loss, or a finish that brought nothing.
    private void ShowHeading()
    {
        if (_title is not null)
        {
            // The durak check comes first, so a loser gets the loss title whatever the reward's
            // sign.
            _title.Content = _durak ? DURAK_TITLE : _reward > 0 ? WIN_TITLE : NO_GAIN_TITLE;
            _title.Color = _durak ? Loss : Ink;
        }

        // After the video but before the credit is confirmed, _creditPending keeps the plain gain
        // caption.
        if (_caption is not null)
            _caption.Content = _reward > 0 ? _rewardDoubled && !_creditPending ? DOUBLED_CAPTION : GAIN_CAPTION : RESULT_CAPTION;
        // The colour follows the reward's sign alone, so zero is soft even for the durak.
        if (_coinsText is not null)
            _coinsText.Color = _reward > 0 ? Gold : _reward < 0 ? Loss : Soft;
    }
}
