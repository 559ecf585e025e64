using System.Globalization;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Online;

namespace Durak.Game.OnlineTables;

/// <summary>
/// The "Онлайн" screen: a quick match in the menu's league with the match options, or a private table (the host
/// is shown its code and starts once two are seated; a friend types the code). While the server looks for a table
/// it says so, with a way to cancel. On the embedded backend it only says that online play needs the server.
/// Once the table's first snapshot comes, the menu goes and the table plays the game from the server.
/// </summary>
public sealed class OnlineScreen : Component
{
    public const string TITLE = "Онлайн";
    public const string UNAVAILABLE_TEXT = "Игра с людьми идёт только через сервер игры, а сейчас он не подключён.";
    public const string QUICK_MATCH = "Быстрая игра";
    public const string CREATE = "Создать стол";
    public const string JOIN = "Войти";
    public const string CODE_CAPTION = "Код стола:";
    public const string CODE_HINT = "ABC234";
    public const string CHANGE = "Изменить";
    public const string START = "Начать игру";
    public const string CANCEL = "Отмена";
    public const string OK = "ОК";
    public const string SEARCHING = "Ищем соперников…";
    public const string CONNECTING = "Соединяемся со столом…";
    public const string HOST_CODE = "Назовите друзьям код стола:";
    public const string GUEST_WAIT = "Ждём, когда хозяин стола начнёт игру";
    public const string SEATED = "За столом: {0} из {1}";
    public const string LEAGUE = "{0}, ставка {1}";
    public const string VOID_TITLE = "Игра прервана";
    public const string VOID_TEXT = "Ставка вернётся на ваш счёт.";
    public const string TO_MENU = "В меню";
    public const string LINE_LOST = "Нет связи со столом, соединяемся…";

    /// <summary>What each refusal of the server says.</summary>
    public static string Refusal(string reason) => reason switch
    {
        TableLobby.NOT_ENOUGH_COINS => "Не хватает монет на ставку",
        TableLobby.NO_SUCH_TABLE => "Стола с таким кодом нет",
        TableLobby.TABLE_FULL => "За этим столом нет мест",
        TableLobby.TOO_FEW => "Нужны хотя бы двое за столом",
        TableLobby.TOO_MANY => "Слишком часто, подождите немного",
        TableLobby.UNAVAILABLE => "Нет связи с сервером",
        _ => "Сервер не принял запрос",
    };

    public const string BAD_CODE = "В коде шесть букв и цифр";

    private SceneObject? _choice;
    private SceneObject? _waiting;
    private SceneObject? _unavailable;
    private Text? _league;
    private Text? _options;
    private Text? _message;
    private Text? _status;
    private Text? _code;
    private TextInput? _codeInput;
    private Button? _start;
    private SceneObject? _lineNote;

    private OnlineLobby _lobby = null!;
    private UIRoom _room = null!;
    private IMainMenu _menu = null!;
    private LeagueSettings _leagues = null!;
    private GameSettings _settings = null!;
    private UISettingsPopup _settingsPopup = null!;
    private UIDisconnectPopup _popup = null!;
    private CancellationTokenSource? _popupWatch;

    /// <summary>Scene data: the three panels, the labels, the code's field, and the buttons by what they do.</summary>
    public void SetScene(SceneObject choice, SceneObject waiting, SceneObject unavailable, Text league, Text options, Text message,
        Text status, Text code, TextInput codeInput, OnlineButtons buttons, SceneObject? lineNote = null)
    {
        _lineNote = lineNote;
        lineNote?.SetActive(false);
        _choice = choice;
        _waiting = waiting;
        _unavailable = unavailable;
        _league = league;
        _options = options;
        _message = message;
        _status = status;
        _code = code;
        _codeInput = codeInput;
        _start = buttons.Start;
        buttons.QuickMatch.Click += QuickMatch;
        buttons.Create.Click += CreatePrivate;
        buttons.Join.Click += Join;
        buttons.Change.Click += ChangeOptions;
        buttons.Start.Click += () => _lobby?.StartTable();
        buttons.Cancel.Click += CancelWaiting;
        foreach (var close in buttons.Close)
            close.Click += Hide;
        codeInput.Submitted += _ => Join();
    }

    public void Construct(OnlineLobby lobby, UIRoom room, IMainMenu menu, LeagueSettings leagues, GameSettings settings,
        UISettingsPopup settingsPopup, UIDisconnectPopup popup)
    {
        _lobby = lobby;
        _room = room;
        _menu = menu;
        _leagues = leagues;
        _settings = settings;
        _settingsPopup = settingsPopup;
        _popup = popup;
        lobby.Changed += OnChanged;
        lobby.Refused += OnRefused;
        lobby.TableReady += ShowTable;
        lobby.Voided += OnVoided;
    }

    public bool IsShown => Object.ActiveSelf;

    /// <summary>The line under the buttons: the last refusal, or empty.</summary>
    public string Message => _message?.Content ?? "";

    public string Status => _status?.Content ?? "";

    public void Show()
    {
        if (_message is not null)
            _message.Content = "";
        Object.SetActive(true);
        Object.SetAsLastSibling();
        // A table left for the menu is still this player's: the screen takes the player back to it first.
        if (_lobby is { State: LobbyState.Idle, HasStoredTable: true })
            _lobby.Resume();
        Refresh();
    }

    public void Hide()
    {
        if (_lobby is { State: LobbyState.Queued or LobbyState.Waiting })
            _lobby.Cancel();
        Object.SetActive(false);
    }

    private MatchRequest Request() => new(_leagues.CurrentLeague.Value.Id, _settings.NumberOfPlayers, _settings.DeckType, _settings.Transfer,
        _settings.ThrowIn);

    public void QuickMatch()
    {
        SetMessage("");
        _lobby.QuickMatch(Request());
    }

    public void CreatePrivate()
    {
        SetMessage("");
        _lobby.CreatePrivate(Request());
    }

    public void Join()
    {
        var code = new string((_codeInput?.Content ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (code.Length != TableLobby.CODE_LENGTH)
        {
            SetMessage(BAD_CODE);
            return;
        }

        SetMessage("");
        _lobby.Join(code);
    }

    private void CancelWaiting() => _lobby.Cancel();

    // The menu's own options popup, over this screen; the summary follows what it saved.
    private void ChangeOptions()
    {
        _settingsPopup.Object.SetActive(true);
        _settingsPopup.Object.SetAsLastSibling();
        WatchPopup(Restart(ref _popupWatch)).Forget(Scene?.Logger);
    }

    private async Task WatchPopup(CancellationToken token)
    {
        await Tasks.WaitUntil(() => !_settingsPopup.IsShown, token);
        if (!token.IsCancellationRequested)
            Refresh();
    }

    private void OnChanged()
    {
        Refresh();
        // Over the table while its socket is opened again; the table stays as it was until the snapshot.
        _lineNote?.SetActive(_lobby.Reconnecting && _room.IsOnline);
        _lineNote?.SetAsLastSibling();
    }

    private void Refresh()
    {
        if (_lobby is null || !Object.ActiveSelf)
            return;
        var available = _lobby.Available;
        var state = _lobby.State;
        _unavailable?.SetActive(!available);
        _choice?.SetActive(available && state == LobbyState.Idle);
        _waiting?.SetActive(available && state != LobbyState.Idle);
        var league = _leagues.CurrentLeague.Value;
        if (_league is not null)
            _league.Content = string.Format(CultureInfo.InvariantCulture, LEAGUE, league.Name, GameNumbers.Group(league.Bet));
        if (_options is not null)
            _options.Content = Describe(_settings);
        if (_code is not null)
            _code.Content = state == LobbyState.Waiting && _lobby.IsHost ? _lobby.Code ?? "" : "";
        if (_status is not null)
            _status.Content = StatusText(_lobby);
        _start?.Object.SetActive(state == LobbyState.Waiting && _lobby.IsHost);
        if (_start is not null)
            _start.Interactable = _lobby.Seated >= 2;
    }

    private static string StatusText(OnlineLobby lobby) => lobby.State switch
    {
        LobbyState.Queued => SEARCHING,
        LobbyState.Waiting when lobby.Players == 0 => CONNECTING,
        LobbyState.Waiting when lobby.IsHost => HOST_CODE + "\n\n\n" + string.Format(CultureInfo.InvariantCulture, SEATED, lobby.Seated, lobby.Players),
        LobbyState.Waiting => GUEST_WAIT + "\n" + string.Format(CultureInfo.InvariantCulture, SEATED, lobby.Seated, lobby.Players),
        LobbyState.Playing => CONNECTING,
        _ => "",
    };

    /// <summary>"2 игрока · 36 карт · переводной · подкидной".</summary>
    public static string Describe(GameSettings settings)
    {
        var players = settings.NumberOfPlayers;
        var word = players is >= 2 and <= 4 ? "игрока" : "игроков";
        var cards = settings.DeckType switch { BaseDurak.DeckType.Short24 => 24, BaseDurak.DeckType.Full52 => 52, _ => 36 };
        var parts = new List<string> { $"{players} {word}", cards == 36 ? "36 карт" : $"{cards} карты" };
        if (settings.Transfer)
            parts.Add("переводной");
        if (settings.ThrowIn)
            parts.Add("подкидной");
        return string.Join(" · ", parts);
    }

    private void OnRefused(string reason)
    {
        SetMessage(Refusal(reason));
        Refresh();
    }

    private void SetMessage(string text)
    {
        if (_message is not null)
            _message.Content = text;
    }

    private void ShowTable(TableClient client, RemoteRoom remote)
    {
        Object.SetActive(false);
        _popup.Hide();
        _menu.Object.SetActive(false);
        _room.StartOnline(client, remote, _lobby.Leave);
    }

    // The coins come back from the server; the player is told, and goes back to the menu.
    private void OnVoided()
    {
        _popup.Show(ToMenu, ToMenu, VOID_TITLE, VOID_TEXT, TO_MENU);
        _popup.Object.SetAsLastSibling();
    }

    private void ToMenu()
    {
        _popup.Hide();
        _room.Object.SetActive(false);
        _menu.Object.SetActive(true);
    }

    protected override void OnDestroy()
    {
        Cancel(ref _popupWatch);
        if (_lobby is null)
            return;
        _lobby.Changed -= OnChanged;
        _lobby.Refused -= OnRefused;
        _lobby.TableReady -= ShowTable;
        _lobby.Voided -= OnVoided;
    }
}

/// <summary>The screen's buttons, by what they do.</summary>
public sealed record OnlineButtons(Button QuickMatch, Button Create, Button Join, Button Change, Button Start, Button Cancel,
    IReadOnlyList<Button> Close);
