/*
 * Moves the match options between GameSettings and the popup's controls. Start fills the controls
 * from the settings a single time, while Save copies them back, calls the settings' own Save and
 * refreshes the settings bar. SetScene and Construct have to come before Start, which subscribes
 * only to the controls it finds and does nothing without settings. Closing without OK leaves the
 * settings as they were.
 */
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>
/// The match options popup: deck size, number of players, the transfer and throw-in variants. A player count
/// the chosen deck cannot deal six cards to is not offered.
/// </summary>
public sealed class UISettingsPopup : Component
{
    private RadioDeckSize? _deckSize;
    private RadioNumberOfPlayers? _numberOfPlayers;
    private Toggle? _throwInToggle;
    private Toggle? _transferToggle;
    private Button? _okButton;
    private Button? _closeButton;
    private GameSettings _settings = null!;
    private SettingsBar _settingsBar = null!;
    /// <summary>
    /// True once Start has filled the controls and attached the handlers; OnDestroy reads it to
    /// know whether there is anything to detach.
    /// </summary>
    private bool _loaded;

    /// <summary>Scene data: the two radio groups, the two toggles and the two buttons.</summary>
    public void SetScene(RadioDeckSize deckSize, RadioNumberOfPlayers numberOfPlayers, Toggle throwInToggle, Toggle transferToggle,
        Button okButton, Button closeButton)
    {
        _deckSize = deckSize;
        _numberOfPlayers = numberOfPlayers;
        _throwInToggle = throwInToggle;
        _transferToggle = transferToggle;
        _okButton = okButton;
        _closeButton = closeButton;
    }

    public void Construct(GameSettings settings, SettingsBar settingsBar)
    {
        _settings = settings;
        _settingsBar = settingsBar;
    }

    public bool IsShown => Object.ActiveSelf;

    // Once per run: later openings keep whatever the controls were left at.
    protected override void Start()
    {
        if (_loaded || _settings is null)
            return;
        _loaded = true;
        if (_deckSize is not null)
        {
            // Subscribed before Set, so a change raised by Set already limits the player count.
            _deckSize.Changed += LimitPlayers;
            _deckSize.Set(_settings.DeckType);
        }

        _numberOfPlayers?.Set(_settings.NumberOfPlayers);
        // Needed even without a deck change event; with no deck group in the scene the limit comes
        // from the stored deck type.
        LimitPlayers(_deckSize?.Get() ?? _settings.DeckType);
        if (_transferToggle is not null)
            _transferToggle.IsOn = _settings.Transfer;
        if (_throwInToggle is not null)
            _throwInToggle.IsOn = _settings.ThrowIn;
        if (_okButton is not null)
            _okButton.Click += SaveAndClose;
        if (_closeButton is not null)
            _closeButton.Click += Close;
    }

    private void LimitPlayers(BaseDurak.DeckType deckType) => _numberOfPlayers?.Limit(GameSettings.MaxPlayers(deckType));

    private void SaveAndClose()
    {
        Save();
        Close();
    }

    public void Save()
    {
        if (_settings is null)
            return;
        // A control missing from the scene leaves its setting at the stored value.
        if (_deckSize is not null)
            _settings.DeckType = _deckSize.Get();
        if (_numberOfPlayers is not null)
            _settings.NumberOfPlayers = _numberOfPlayers.Get();
        if (_throwInToggle is not null)
            _settings.ThrowIn = _throwInToggle.IsOn;
        if (_transferToggle is not null)
            _settings.Transfer = _transferToggle.IsOn;
        _settings.Save();
        // Runs last so the bar reads the values just written; unlike the controls, the bar is
        // required here.
        _settingsBar.UpdateData();
    }

    public void Close() => Object.SetActive(false);

    protected override void OnDestroy()
    {
        if (!_loaded)
            return;
        if (_deckSize is not null)
            _deckSize.Changed -= LimitPlayers;
        if (_okButton is not null)
            _okButton.Click -= SaveAndClose;
        if (_closeButton is not null)
            _closeButton.Click -= Close;
    }
}
