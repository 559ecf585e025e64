using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.UI;
using Durak.Game.Menus;

namespace Durak.Game.ServerData;

/// <summary>Asks once per installation whether data may be collected for adverts.</summary>
public sealed class DataColletionPopup : Component
{
    public const string SAVE_KEY = "DataColletionPopupOk";
    public const string TITLE = "Сбор данных";
    public const string TEXT = "Разрешите собирать данные об устройстве, чтобы показывать подходящую вам рекламу?";
    public const string YES = "Да";
    public const string NO = "Нет";

    private static readonly Color Shade = new(0, 0, 0, 0.6f);
    private static readonly Color CardColor = new(0.12f, 0.15f, 0.21f);
    private static readonly Color YesColor = new(0.25f, 0.62f, 0.35f);
    private static readonly Color NoColor = new(0.42f, 0.45f, 0.52f);

    private IStoredSettings _settings = null!;
    private IAdvertService _ads = null!;
    private Button? _yes;
    private Button? _no;
    private bool _awake;

    public Button? YesButton => _yes;

    public Button? NoButton => _no;

    public bool IsShown => !Object.IsDestroyed && Object.ActiveSelf;

    /// <summary>Builds the popup, shown, under <paramref name="canvas"/>; it removes itself on enable once answered.</summary>
    public static DataColletionPopup Create(SceneObject canvas, IFont? font = null, IFont? boldFont = null)
    {
        var root = new SceneObject("DataColletionPopup", canvas);
        root.AddComponent<RectTransform>();
        PanelParts.Backdrop(root, Shade);
        var popup = root.AddComponent<DataColletionPopup>();
        popup.Build(root, font, boldFont ?? font);
        return popup;
    }

    public void Construct(IStoredSettings settings, IAdvertService ads)
    {
        _settings = settings;
        _ads = ads;
        // The popup may have come alive before its collaborators arrived.
        if (_awake)
            RemoveIfAnswered();
    }

    /// <summary>Scene data where the scene draws the popup itself: the two answers and its keys (Esc puts it off, Enter presses the focused answer).</summary>
    public void SetScene(Button yes, Button no, PopupKeys? keys = null)
    {
        Unwire();
        _yes = yes;
        _no = no;
        _yes.Click += Yes;
        _no.Click += No;
        if (keys is null)
            return;
        // Esc puts the question off: no answer is recorded, so it is asked again at the next start.
        keys.CloseAction = Dismiss;
        // No default answer: consent is given only by choosing it.
        keys.DefaultButton = null;
        keys.SetFocusables(yes, no);
    }

    /// <summary>Shows the popup unless it was answered before; an answered popup goes away for good.</summary>
    public void ShowIfNotAnswered()
    {
        if (Object.IsDestroyed)
            return;
        if (_settings is not null && _settings.GetInt(SAVE_KEY) != 0)
            Object.Destroy();
        else
            Object.SetActive(true);
    }

    public void Yes()
    {
        _ads.SetUserConsent(true);
        Close();
    }

    public void No() => Close();

    /// <summary>Hides the popup without an answer.</summary>
    public void Dismiss() => Object.SetActive(false);

    protected override void Awake()
    {
        _awake = true;
        RemoveIfAnswered();
    }

    private void RemoveIfAnswered()
    {
        if (_settings is not null && _settings.GetInt(SAVE_KEY) != 0 && !Object.IsDestroyed)
            Object.Destroy();
    }

    private void Close()
    {
        Object.SetActive(false);
        _settings.SetInt(SAVE_KEY, 1);
    }

    private void Build(SceneObject root, IFont? font, IFont? boldFont)
    {
        const float width = 900, height = 440;
        var size = root.Rect!.Size;
        var card = PanelParts.Box(root, "Card", (size.X - width) / 2, (size.Y - height) / 2, width, height, CardColor).Object;
        PanelParts.Label(card, "Title", 40, 30, width - 80, 64, TITLE, 46, Color.White, boldFont);
        PanelParts.Label(card, "Text", 60, 110, width - 120, 160, TEXT, 34, Color.White, font).WordWrap = true;
        SetScene(PanelParts.Button(card, "Yes", width / 2 - 300, 310, 260, 86, YesColor, YES, 36, boldFont),
            PanelParts.Button(card, "No", width / 2 + 40, 310, 260, 86, NoColor, NO, 36, boldFont));
    }

    protected override void OnDestroy() => Unwire();

    private void Unwire()
    {
        if (_yes is not null)
            _yes.Click -= Yes;
        if (_no is not null)
            _no.Click -= No;
    }
}
