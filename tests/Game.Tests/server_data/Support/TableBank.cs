using System.Numerics;
using System.Text.Json.Nodes;
using BaseDurak.UI;
using Durak.Backend;
using Durak.Engine.Audio;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.Tests.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>
/// The bank on a table of seat views, on the loop of a <see cref="ServerFixture"/> whose embedded backend holds
/// the human's balance: seat 0 is the human's. The presenter's finishing events are played by hand.
/// </summary>
internal sealed class TableBank
{
    public const int START_COINS = 10_000;

    private const string NAMES = """[{"Name":"Анна","IsMale":false,"Chance":1}]""";

    public TableBank(ServerFixture f, int players, int[]? percentages = null, int league = 0)
    {
        F = f;
        if (percentages is not null)
            f.SetServer("config/win_rewards", new JsonObject { [WinRewardsData.Key(players)] = new JsonArray([.. percentages.Select(p => (JsonNode)p)]) });
        Account = Account.Create(f, coins: START_COINS);
        Leagues = new LeagueSettings(f.Server);
        Leagues.SetLeague(league);
        Rewards = new WinRewardsData(f.Server, Leagues);
        f.Settle();
        Settings = new GameSettings { NumberOfPlayers = players };
        StartOnBackend();

        Scene = new Scene(f.Loop.Loop);
        var canvas = Canvas.Create(Scene, "Canvas").Object;
        var table = new SceneObject("Table", canvas);
        table.AddComponent<RectTransform>().Stretch();
        Room = table.AddComponent<UIRoom>();
        Room.SetGameSettings(Settings);
        // A game is on the table from the start, as once the presenter has dealt.
        Room.HasGame = true;
        Sounds = new SceneObject("Sounds", table).AddComponent<SoundsPlayer>();

        var names = new NamesGenerator(NAMES, new ScriptedRandom(0));
        var emotions = new BotEmojiData("[]", new ScriptedRandom(1));
        for (var i = 0; i < players; i++)
        {
            var seat = Child(table, $"Seat{i}", new Vector2(-600 + i * 240, -300), 200, 200);
            var hand = new SceneObject("Hand", seat).AddComponent<UIHand>();
            var avatar = Child(seat, "Avatar", Vector2.Zero, 180, 180).AddComponent<Avatar>();
            // Pinned by its top-left corner, as a label laid out from the corner is.
            var coins = Child(seat, "Coins", new Vector2(-100, -110), 200, 40).AddComponent<Text>();
            coins.RectTransform.Pivot = new Vector2(0, 1);
            var player = seat.AddComponent<UIPlayer>();
            player.SetScene(hand, avatar, i == 0 ? null : Child(seat, "Name", new Vector2(0, 120), 200, 40).AddComponent<Text>(), coins);
            player.Id = i;
            Seats.Add(player);
        }


        var bankObject = Child(table, "Bank", new Vector2(0, 100), 300, 80);
        Label = bankObject.AddComponent<Text>();
        CoinTemplate = Child(bankObject, "Coin", Vector2.Zero, 60, 60).AddComponent<Image>();
        Bank = bankObject.AddComponent<Bank>();
        Bank.SetScene(Label, CoinTemplate);
        // The seat views alone are served: their hands and avatars play no part in the payout.
        new TestWorld(Scene)
            .With(new SoundsInstaller(Sounds))
            .Fake<IAudioDevice>(Device).Fake(Room).Fake(Human).Fake(names).Fake(emotions)
            .Fake(Leagues).Fake(Settings).Fake(Rewards).Fake(Account.User).Fake(f.Server)
            .Serve([Sounds, .. Seats, Bank.Object]);
        f.Loop.RunFrame();
    }

    public ServerFixture F { get; }
    public Account Account { get; }
    public LeagueSettings Leagues { get; }
    public WinRewardsData Rewards { get; }
    public GameSettings Settings { get; }
    public Scene Scene { get; }
    public UIRoom Room { get; }
    public SilentAudioDevice Device { get; } = new();
    public SoundsPlayer Sounds { get; }
    public List<UIPlayer> Seats { get; } = new();
    public UIPlayer Human => Seats[0];
    public Text Label { get; }
    public Image CoinTemplate { get; }
    public Bank Bank { get; }

    public int Bet => Leagues.CurrentLeague.Value.Bet;

    /// <summary>The coin pictures alive in the scene besides the template.</summary>
    public int Clones => Scene.FindAll<Image>(includeInactive: true).Count(i => i.Object.Name == "Coin" && i != CoinTemplate);

    /// <summary>What the seat's coin label shows, or null while it is hidden.</summary>
    public static string? CoinsText(UIPlayer seat) => seat.CoinTransform!.ActiveSelf ? seat.CoinsLabel!.Content : null;

    /// <summary>As the presenter reports seats going out together: each takes the next place, then the group is announced.</summary>
    public void Finish(params int[] seats)
    {
        foreach (var id in seats)
        {
            Room.WinsCount++;
            Seats[id].SetTextStatus(TextStatus.Win);
            Room.RaisePlayerWin(Seats[id], Room.WinsCount, false);
        }

        Room.RaisePlayersWin(seats.Select(id => Seats[id]).ToList(), Room.WinsCount, false);
    }

    /// <summary>The last seat left is announced as the durak, with the place after the last finisher's.</summary>
    public void Durak(int seat)
    {
        Room.RaisePlayerWin(Seats[seat], Room.WinsCount + 1, true);
        Room.RaisePlayersWin([Seats[seat]], Room.WinsCount + 1, true);
    }

    /// <summary>The presenter's teardown as far as the bank sees it; <paramref name="killTweens"/> as the presenter's kill of every tween.</summary>
    public void Clear(bool killTweens = true)
    {
        Room.HasGame = false;
        Room.WinsCount = 0;
        foreach (var seat in Seats)
            seat.Clear();
        if (killTweens)
            Scene.Tweens.KillAll();
    }

    /// <summary>The presenter's start of the next game, once its stake is taken.</summary>
    public void Deal()
    {
        StartOnBackend();
        Room.HasGame = true;
    }

    /// <summary>
    /// Has the backend record a game of this table, as the game starter does before the deal, with the stake
    /// given back first so the balance stays at <see cref="START_COINS"/> plus what the bank paid.
    /// </summary>
    private void StartOnBackend()
    {
        var before = F.ServerInt("users/{me}/coins") ?? 0;
        F.SetServer("users/{me}/coins", before + Bet);
        var answer = F.Await(F.Backend.Functions.CallAsync(FunctionResults.TRY_START_GAME, FunctionResults.REGION,
            new Dictionary<string, object?> { ["id"] = Leagues.CurrentLeague.Value.Id, ["seats"] = Settings.NumberOfPlayers }));
        if (answer is JsonObject started && started["game"] is JsonValue game)
            F.Server.Game.Id = game.GetValue<string>();
        else
            F.SetServer("users/{me}/coins", before);
        F.Settle();
    }

    /// <summary>Lets the payout write finish, then reads the human's balance on the backend.</summary>
    public int ServerCoins()
    {
        F.Settle();
        return F.ServerInt("users/{me}/coins") ?? -1;
    }

    public int Credited() => ServerCoins() - START_COINS;

    private static SceneObject Child(SceneObject parent, string name, Vector2 at, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = at;
        return obj;
    }
}
