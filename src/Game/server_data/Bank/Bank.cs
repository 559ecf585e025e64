using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.ServerData;

/// <summary>
/// The pot in the middle of the table. It shows what is still in the bank and pays the seats that go out:
/// each finisher's gain or loss appears at the seat after a short flight of coins, with its sound, and the
/// human's payout is credited to the balance. The stake was taken before the game; the bank only adds.
/// </summary>
public sealed partial class Bank : Component
{
    /// <summary>The pot keeps the rewards' digit pattern.</summary>
    public const string BANK_PATTERN = "### ##0";

    public const float BANK_DURATION = 0.5f;
    public const int FLYING_COINS = 5;
    public const float COIN_FLIGHT = 0.5f;
    public const float COIN_STEP = 0.1f;
    public const float COIN_FADE_START = 0.4f;
    public const float COIN_FADE = 0.1f;
    public const float COINS_TEXT_DURATION = 0.5f;

    private Text? _text;
    private Image? _coinTemplate;
    private int _fakeBank;
    private Tween? _tween;
    private readonly List<Tween> _tweens = new();
    private readonly List<SceneObject> _coins = new();

    private LeagueSettings _leagueSettings = null!;
    private UIRoom _room = null!;
    private GameSettings _gameSettings = null!;
    private WinRewardsData _winRewardsData = null!;
    private UserData _userData = null!;
    private SoundsPlayer _soundsPlayer = null!;
    private Server _server = null!;

    // Seats paid in the current game: a seat goes out once, so it is paid once, whatever the events say.
    private readonly HashSet<UIPlayer> _paid = new();
    private CancellationTokenSource? _watch;

    /// <summary>Scene data: the pot's label and the inactive coin picture lying on the pot.</summary>
    public void SetScene(Text text, Image coinTemplate)
    {
        _text = text;
        _coinTemplate = coinTemplate;
        coinTemplate.Object.SetActive(false);
    }

    /// <summary>
    /// Subscribes to the presenter's finishers and starts the per-frame watch of the pot. The human's payout is
    /// an increment of the balance on <paramref name="server"/>; <paramref name="userData"/> follows it through its listener.
    /// </summary>
    public void Construct(LeagueSettings leagueSettings, UIRoom room, GameSettings gameSettings, WinRewardsData winRewardsData,
        UserData userData, SoundsPlayer soundsPlayer, Server server)
    {
        Unbind();
        _leagueSettings = leagueSettings;
        _room = room;
        _gameSettings = gameSettings;
        _winRewardsData = winRewardsData;
        _userData = userData;
        _soundsPlayer = soundsPlayer;
        _server = server;
        room.PlayersWin += OnPlayersWin;
        if (HasLoop)
            WatchBank(Restart(ref _watch)).Forget(Scene?.Logger);
        else
            OnValuesChanged(CurrentBank);
    }

    /// <summary>The real pot for the finishers so far.</summary>
    public int CurrentBank => Constructed ? BankLeft(_room.WinsCount) : 0;

    /// <summary>What the label shows, on its way to <see cref="CurrentBank"/>.</summary>
    public int ShownBank => _fakeBank;

    /// <summary>Coin pictures still flying.</summary>
    public int FlyingCoins => _coins.Count;

    private int Players => _gameSettings.NumberOfPlayers;

    private int Bet => _room.OnlineBet ?? _leagueSettings.CurrentLeague.Value.Bet;

    private int BankLeft(int winners) => _winRewardsData.GetBankLeft(Players, winners);

    public static string FormatBank(int coins) => GameNumbers.Group(coins);

    public void OnValuesChanged(int bank)
    {
        _tween?.Kill();
        _tween = null;
        if (!HasLoop || !Object.ActiveInHierarchy)
        {
            ShowBank(bank);
            return;
        }

        _tween = Tweens.Int(_fakeBank, bank, BANK_DURATION, ShowBank);
    }

    /// <summary>
    /// Pays a group of seats that went out together, the last of them at place <paramref name="winIndex"/>,
    /// or the durak alone. One seat takes its place's reward; a group shares what its going out took from the pot.
    /// </summary>
    public void OnPlayersWin(IReadOnlyList<UIPlayer> players, int winIndex, bool durak)
    {
        if (players.Count == 0)
            return;
        int reward;
        if (players.Count < 2)
        {
            reward = _winRewardsData.GetReward(Players, winIndex);
        }
        else
        {
            // Computed from the payout table rather than from the label, which may still be counting down
            // the previous finisher, or may not yet have seen another group that went out in this frame.
            var before = BankLeft(winIndex - players.Count);
            var after = BankLeft(winIndex);
            reward = Math.Max(0, before - after) / players.Count;
        }

        var paid = players.Where(_paid.Add).ToList();
        foreach (var player in paid)
            OnPlayerWin(player, reward);
        if (paid.Any(p => p.IsControlledPlayer))
            Credit(reward, winIndex, players.Count);
        if (paid.Count > 0)
            PlaySound(paid.Any(p => p.IsControlledPlayer), reward, durak);
    }

    /// <summary>Shows one seat its net gain.</summary>
    public void OnPlayerWin(UIPlayer player, int reward)
    {
        _tweens.RemoveAll(t => !t.IsActive);
        var gain = reward - Bet;
        player.Reward = gain;
        if (gain < 1 || player.CoinTransform is null || _coinTemplate is null || !HasLoop)
            AnimateCoinsText(player, gain);
        else
            for (var i = 0; i < FLYING_COINS; i++)
                FlyCoin(player, gain, i).Forget(Scene?.Logger);
    }

    private void PlaySound(bool human, int reward, bool durak)
    {
        if (_soundsPlayer is not { } sounds)
            return;
        var gains = reward - Bet > 0;
        if (human)
        {
            if (durak)
                sounds.PlayDurak();
            else if (gains)
                sounds.PlayWinCoins();
        }
        else if (durak)
        {
            sounds.PlayOpponentDurak();
        }
        else if (gains)
        {
            sounds.PlayOpponentWinCoins();
        }
    }

    // The whole payout: the stake was taken before the game. The backend computes it again from the game it
    // recorded at the start and the place, and pays it once; not held by the connection gate, as a backend that
    // queues calls while offline still delivers it. Nothing to ask for an empty payout.
    // At an online table the server pays the bank itself, at the game's end.
    private void Credit(int reward, int place, int group)
    {
        if (reward > 0 && _room is not { IsOnline: true } && _server is { } server && server.Game.Id is { } game)
            server.CallAndForget(Durak.Backend.FunctionResults.GAME_PAYOUT, new Dictionary<string, object?> { ["game"] = game, ["place"] = place, ["group"] = group }, Scene?.Logger);
    }

    private void AnimateCoinsText(UIPlayer player, int gain)
    {
        if (!HasLoop)
        {
            player.SetCoinsText(gain);
            return;
        }

        _tweens.Add(Tweens.Int(0, gain, COINS_TEXT_DURATION, player.SetCoinsText));
    }

    private async Task FlyCoin(UIPlayer player, int gain, int index)
    {
        var target = player.CoinTransform!;
        var coin = CloneCoin(target.Parent ?? target);
        var image = coin.GetComponent<Image>()!;
        var start = index * COIN_STEP;
        var end = Centre(target);
        var move = Tweens.Add(new ValueTween<Vector3>(() => coin.Position, v => coin.Position = v, end, COIN_FLIGHT, Vector3.Lerp, coin));
        move.SetDelay(start);
        var fade = Tweens.To(() => image.Alpha, v => image.Alpha = v, 0, COIN_FADE, image);
        fade.SetDelay(start + COIN_FADE_START);
        _tweens.Add(move);
        _tweens.Add(fade);

        // Ends when the fade completes, and also when it is killed: the clone never outlives its flight.
        await fade.ToTask();
        _coins.Remove(coin);
        coin.Destroy();
        if (index == 0 && fade.IsComplete)
            AnimateCoinsText(player, gain);
    }

    private SceneObject CloneCoin(SceneObject parent)
    {
        var template = _coinTemplate!;
        var coin = new SceneObject("Coin", parent);
        coin.AddComponent<RectTransform>().SizeDelta = template.RectTransform.Size;
        var image = coin.AddComponent<Image>();
        image.Sprite = template.Sprite;
        image.Color = template.Color;
        image.PreserveAspect = template.PreserveAspect;
        image.RaycastTarget = false;
        coin.Position = Centre(template.Object);
        _coins.Add(coin);
        return coin;
    }

    // A label's pivot may sit at a corner: the coins leave the middle of the pot's coin and land in the
    // middle of the seat's label.
    internal static Vector3 Centre(SceneObject obj)
    {
        if (obj.Rect is not { } rect)
            return obj.Position;
        var corners = rect.GetWorldCorners();
        return (corners[0] + corners[2]) / 2;
    }

    private void ShowBank(int bank)
    {
        _fakeBank = bank;
        if (_text is not null)
            _text.Content = FormatBank(bank);
    }
}
