/*
 * Shows the stored match options as a compact bar and opens the options popup when its button is
 * clicked. SetScene supplies the labels, icons and button, Construct supplies the settings and the
 * popup, and Start then fills the bar through UpdateData. Nothing here listens for changes in the
 * settings, so UpdateData has to be called again after they change.
 */
using System.Globalization;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>The bar that sums up the match options: players, deck size and the transfer variant; its button opens the options popup.</summary>
public sealed class SettingsBar : Component
{
    public const float LITTLE_BAR_HEIGHT = 85;
    public const string TRANSFER_TEXT = "• Переводной";

    private Text? _numberOfPlayers;
    private Text? _numberOfPlayers2;
    private Text? _numberOfCards;
    private Text? _numberOfCards2;
    private Text? _settingsText;
    private SceneObject? _centerIcons;
    private SceneObject? _rightIcons;
    private SceneObject? _bigBack;
    private SceneObject? _littleBack;
    private RectTransform? _resizeblePart;
    private Button? _openButton;
    private GameSettings _gameSettings = null!;
    private UISettingsPopup _settingsPopup = null!;

    /// <summary>Scene data: the labels (each number in two, one per layout), the icon groups, the backgrounds and the button.</summary>
    public void SetScene(Text numberOfPlayers, Text numberOfPlayers2, Text numberOfCards, Text numberOfCards2, Text settingsText,
        SceneObject centerIcons, SceneObject rightIcons, SceneObject bigBack, SceneObject littleBack, RectTransform resizeblePart, Button? openButton)
    {
        // Lets SetScene run again: the old button is released first, so it no longer opens the
        // popup and the same button is not subscribed twice.
        if (_openButton is not null)
            _openButton.Click -= OpenSettingsPopup;
        (_numberOfPlayers, _numberOfPlayers2, _numberOfCards, _numberOfCards2, _settingsText) =
            (numberOfPlayers, numberOfPlayers2, numberOfCards, numberOfCards2, settingsText);
        (_centerIcons, _rightIcons, _bigBack, _littleBack, _resizeblePart) = (centerIcons, rightIcons, bigBack, littleBack, resizeblePart);
        _openButton = openButton;
        if (_openButton is not null)
            _openButton.Click += OpenSettingsPopup;
    }

    public void Construct(GameSettings gameSettings, UISettingsPopup settingsPopup)
    {
        _gameSettings = gameSettings;
        _settingsPopup = settingsPopup;
    }

    /// <summary>
    /// Read back from the label, not from the settings, so it gives what the bar last showed and is
    /// empty before SetScene. One label of the pair is enough, since UpdateData writes the same
    /// text to both.
    /// </summary>
    public string PlayersText => _numberOfPlayers?.Content ?? "";

    public string CardsText => _numberOfCards?.Content ?? "";

    public string OptionsText => _settingsText?.Content ?? "";

    public bool CenterIconsShown => _centerIcons?.ActiveSelf ?? false;

    public bool RightIconsShown => _rightIcons?.ActiveSelf ?? false;

    protected override void Start() => UpdateData();

    /// <summary>
    /// Does nothing until Construct has supplied the settings. Scene parts that are not set are
    /// skipped one by one.
    /// </summary>
    public void UpdateData()
    {
        if (_gameSettings is not { } settings)
            return;
        var players = settings.NumberOfPlayers.ToString(CultureInfo.InvariantCulture);
        SetText(_numberOfPlayers, players);
        SetText(_numberOfPlayers2, players);
        var cards = DeckText(settings.DeckType);
        SetText(_numberOfCards, cards);
        SetText(_numberOfCards2, cards);
        _bigBack?.SetActive(false);
        _littleBack?.SetActive(true);
        SetText(_settingsText, settings.Transfer ? TRANSFER_TEXT : "");
        // Only the height changes and the width is kept: a size of 400 by 120 becomes 400 by 85.
        if (_resizeblePart is not null)
            _resizeblePart.SizeDelta = _resizeblePart.SizeDelta with { Y = LITTLE_BAR_HEIGHT };
        // The two icon groups are opposites: with transfer on, the right group shows beside the
        // transfer text; with it off, the text is empty and the centre group shows.
        _rightIcons?.SetActive(settings.Transfer);
        _centerIcons?.SetActive(!settings.Transfer);
    }

    /// <summary>
    /// Needs Construct to have run, as the popup is used without a null check.
    /// </summary>
    public void OpenSettingsPopup() => _settingsPopup.Object.SetActive(true);

    /// <summary>
    /// Every value other than Short24 and Full52 reads as "36", including one added to the enum
    /// later, which would need its own case here.
    /// </summary>
    public static string DeckText(DeckType deckType) => deckType switch
    {
        DeckType.Short24 => "24",
        DeckType.Full52 => "52",
        _ => "36",
    };

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
            label.Content = value;
    }

    protected override void OnDestroy()
    {
        // Detaches the handler so that a button outliving this component does not call into it.
        if (_openButton is not null)
            _openButton.Click -= OpenSettingsPopup;
    }
}
