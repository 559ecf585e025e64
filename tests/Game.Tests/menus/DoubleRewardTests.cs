using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.Menus;

// The rewarded video doubles a gain: the second credit goes to the backend, and the window shows it only once confirmed.
public sealed class DoubleRewardTests
{
    // First of two in the first league: 190 % of the 3000 bet paid, a gain of 2700.
    private const int PAYOUT = 5700;
    private const int GAIN = 2700;

    private static (TableBank Table, EndGameKit Kit) Shown(ServerFixture f)
    {
        var table = new TableBank(f, players: 2);
        var kit = new EndGameKit(table.Scene, table.Room, table.Human, table.Account.User, table.Account.Coins);
        // The game is over and its payout already credited by the backend; the next start is refused, so the table stays as it is.
        kit.Starter.Answers.Enqueue(RequestResult.NotEnoughCoins);
        table.Room.WinsCount = 1;
        Assert.Equal("Ok", f.Await(f.Backend.Functions.CallAsync(Durak.Backend.FunctionResults.GAME_PAYOUT, Durak.Backend.FunctionResults.REGION,
            new Dictionary<string, object?> { ["game"] = f.Server.Game.Id, ["place"] = 1 }))!.GetValue<string>());
        f.Advance(AdvertPanel.LOAD_MS + 100);
        kit.HumanFinishes(GAIN);
        f.Advance(EndGameWindow.SHOW_DELAY_MS + 100);
        Assert.True(kit.Window.DoubleShown);
        return (table, kit);
    }

    [Fact]
    public void A_watched_video_credits_the_gain_again_and_the_doubled_amount_appears_once_the_backend_has_it()
    {
        using var f = ServerFixture.Create();
        var (table, kit) = Shown(f);

        kit.Window.DoubleReward();
        kit.Kit.WatchVideo(f.Advance);
        // Until the write and its hold are through, the window still shows the single result.
        Assert.Equal(("2 700", false), (kit.Window.CoinsText, kit.Window.DoubleShown));

        f.Advance(AddCoinsRequest.HOLD_MS + 100);
        Assert.Equal(("5 400", EndGameWindow.DOUBLED_CAPTION, false), (kit.Window.CoinsText, kit.Window.CaptionText, kit.Window.DoubleShown));
        Assert.Equal(TableBank.START_COINS + PAYOUT + GAIN, table.ServerCoins());

        // A second press does nothing: one video, one credit.
        kit.Window.DoubleReward();
        Assert.Equal(AdvertPanel.AdKind.None, kit.Kit.Adverts.Showing);

        // After the video the next game comes without an interstitial.
        kit.Window.Continue();
        f.Advance(100);
        Assert.Equal((1, AdvertPanel.AdKind.None), (kit.Starter.Calls, kit.Kit.Adverts.Showing));
    }

    [Fact]
    public void A_refused_credit_is_told_to_the_player_and_the_retry_credits_it_once_without_another_video()
    {
        using var f = ServerFixture.Create();
        var (table, kit) = Shown(f);
        kit.Window.DoubleReward();
        f.Backend.Offline = true;
        kit.Kit.WatchVideo(f.Advance);
        f.Advance(AddCoinsRequest.HOLD_MS + 100);

        var popup = kit.Kit.Popup;
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор"), (popup.TitleText, popup.BodyText, popup.ButtonLabel));
        Assert.Equal("2 700", kit.Window.CoinsText);

        // Closed: the double button is back and now retries the credit straight away.
        kit.Kit.PopupClose.Press();
        Assert.True(kit.Window.DoubleShown);
        kit.Window.DoubleReward();
        Assert.Equal(AdvertPanel.AdKind.None, kit.Kit.Adverts.Showing);
        f.Advance(AddCoinsRequest.HOLD_MS + 100);
        Assert.True(popup.IsShown);

        f.Backend.Offline = false;
        kit.Kit.PopupButton.Press();
        f.Advance(AddCoinsRequest.HOLD_MS + 100);
        Assert.Equal(("5 400", false, false), (kit.Window.CoinsText, popup.IsShown, kit.Window.DoubleShown));
        Assert.Equal(TableBank.START_COINS + PAYOUT + GAIN, table.ServerCoins());
    }
}
