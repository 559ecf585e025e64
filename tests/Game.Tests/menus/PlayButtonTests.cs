/*
 * Presses the play button with different balances and starter answers, and checks which popup
 * appears and whether the menu or the table is left active. The constructor sets up the state seen
 * from the menu, with the menu on and the table off, and serves the button with the scripted
 * starter. Each test sets the balance, queues refusals, calls GoToRoom and runs two frames for the
 * outcome to arrive. xUnit makes a new instance for each case, so balances and queued answers do
 * not carry over.
 */
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.Menus;

/// <summary>The play button's ways out when the stake cannot be taken; the table itself is never dealt here.</summary>
public sealed class PlayButtonTests : IDisposable
{
    private readonly VirtualLoop _loop = new();
    private readonly Scene _scene;
    private readonly MenuKit _kit;
    private readonly ScriptedStarter _starter = new();
    private readonly UserData _user = new();
    private readonly LeagueSettings _leagues = new(Server.Offline);
    private readonly UIRoom _room;
    private readonly PlayButton _play;

    public PlayButtonTests()
    {
        // Failures inside scene callbacks are rethrown, so they fail the test and do not pass
        // unnoticed.
        _scene = new Scene(_loop.Loop) { RethrowFailures = true };
        _kit = new MenuKit(_scene);
        _kit.Menu.Object.SetActive(true);
        var table = _scene.CreateRoot("Table");
        _room = table.AddComponent<UIRoom>();
        table.SetActive(false);
        _play = new SceneObject("Play", _kit.Menu.Object).AddComponent<PlayButton>();
        _kit.World().Fake(_room).Fake(_user).Fake(_leagues).Fake<IGameStarter>(_starter).Serve(_play.Object);
        _leagues.SetLeague(0);
    }

    /// <summary>
    /// The stake is 3000, and a balance equal to it is enough. At 2999 the starter is not called,
    /// the insufficient coins popup is shown and the menu stays; at 3000 the menu is hidden and the
    /// starter is asked.
    /// </summary>
    [Theory]
    [InlineData(2999, false)]
    [InlineData(3000, true)]
    public void The_balance_is_checked_against_the_stake_before_the_backend_is_asked(int coins, bool asked)
    {
        _user.Coins.Value = coins;
        _starter.Answers.Enqueue(RequestResult.NotEnoughCoins);

        _play.GoToRoom();
        _loop.RunFrames(2);

        Assert.Equal(asked ? 1 : 0, _starter.Calls);
        Assert.Equal(asked ? 0 : 1, _kit.Insufficient.Shown);
        Assert.Equal(!asked, _kit.Menu.Object.ActiveSelf);
    }

    [Fact]
    public void A_refused_stake_says_so_and_its_button_brings_the_menu_back_with_the_table_put_away()
    {
        _user.Coins.Value = 5000;
        _starter.Answers.Enqueue(RequestResult.NotEnoughCoins);

        _play.GoToRoom();
        _loop.RunFrames(2);

        // No close button is offered, since retrying cannot help a short balance; the one button
        // leads back to the menu.
        Assert.Equal(("ОШИБКА", "Недостаточно монет", "ОК", false),
            (_kit.Popup.TitleText, _kit.Popup.BodyText, _kit.Popup.ButtonLabel, _kit.Popup.CloseButtonShown));
        Assert.False(_kit.WaitPanel.IsShown);
        _kit.Popup.PressButton();
        Assert.True(_kit.Menu.Object.ActiveSelf);
        Assert.False(_room.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(RequestResult.ConnectionFail)]
    [InlineData(RequestResult.Other)]
    public void A_failed_start_retries_as_often_as_asked_with_the_menu_hidden_and_closing_gives_up(RequestResult failure)
    {
        _user.Coins.Value = 5000;
        // One failure is for the first attempt and one for the retry, so the popup must come back
        // after the button is pressed. A third call would be answered Ok and deal the table.
        _starter.Answers.Enqueue(failure);
        _starter.Answers.Enqueue(failure);

        _play.GoToRoom();
        _loop.RunFrames(2);
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор", true),
            (_kit.Popup.TitleText, _kit.Popup.BodyText, _kit.Popup.ButtonLabel, _kit.Popup.CloseButtonShown));
        _kit.Popup.PressButton();
        _loop.RunFrames(2);

        Assert.Equal(2, _starter.Calls);
        Assert.True(_kit.Popup.IsShown);
        Assert.False(_kit.Menu.Object.ActiveSelf);
        _kit.Popup.PressClose();
        Assert.True(_kit.Menu.Object.ActiveSelf);
    }

    public void Dispose()
    {
        // The roots are switched off while the loop still exists, and the loop is disposed last.
        // The copy made by ToArray keeps the iteration valid should the list of roots change
        // meanwhile.
        foreach (var root in _scene.Roots.ToArray())
            root.SetActive(false);
        _loop.Dispose();
    }
}
