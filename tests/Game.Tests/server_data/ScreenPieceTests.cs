/*
 * Checks the popup, the count of open popups and the pulsing wait panel on a ScreenKit built over
 * a VirtualLoop. Each test makes its own loop and kit, shows the popup through Show or one of its
 * ready-made variants, presses buttons through the kit, and reads back the texts and flags the
 * popup exposes. The count is asked for by scene, so its test opens a second kit to prove that one
 * scene's popups stay out of the other's number.
 */
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

// The popup count is process-wide, so these run apart from tests that show popups meanwhile.
public sealed class ScreenPieceTests
{
    [Fact]
    public void Show_sets_the_texts_and_without_a_close_action_hides_the_close_button()
    {
        using var loop = new VirtualLoop();
        var kit = new ScreenKit(loop);

        // This call passes a close action, so the close button is on before the next call has to
        // turn it off. Without it, a button that was never shown would pass too.
        kit.Popup.Show(null, () => { }, "Ошибка", "Нет подключения", "ОК");
        Assert.True(kit.Popup.CloseButtonShown);
        kit.Popup.Show(null, null, "ОШИБКА", "Недостаточно монет", "ОК");

        Assert.True(kit.Popup.IsShown);
        Assert.Equal(("ОШИБКА", "Недостаточно монет", "ОК", false), (kit.Popup.TitleText, kit.Popup.BodyText, kit.Popup.ButtonLabel, kit.Popup.CloseButtonShown));
        // The main action is null here, and pressing the button must still close the popup.
        kit.Press(kit.MainButton);
        Assert.False(kit.Popup.IsShown);
    }

    [Fact]
    public void A_second_show_replaces_the_handlers_of_the_first()
    {
        using var loop = new VirtualLoop();
        var kit = new ScreenKit(loop);
        var calls = new List<string>();

        kit.Popup.Show(() => calls.Add("first"), () => calls.Add("first close"), "a", "b", "c");
        kit.Popup.Show(() => calls.Add("second"), () => calls.Add("second close"), "a", "b", "c");
        // Only "second close" may be added. If handlers piled up across shows, "first close" would
        // be in the list as well.
        kit.Press(kit.CloseButton);
        kit.Popup.Show(() => calls.Add("third"), null, "a", "b", "c");
        kit.Press(kit.MainButton);

        Assert.Equal(["second close", "third"], calls);
        Assert.False(kit.Popup.IsShown);
    }

    [Fact]
    public void A_button_action_that_shows_the_popup_again_leaves_it_on_screen()
    {
        using var loop = new VirtualLoop();
        var kit = new ScreenKit(loop);
        // Retry passes itself as the action, so the press shows the popup again from inside its
        // own handler. A popup that hid itself after running the handler would end up hidden.
        void Retry() => kit.Popup.ShowSignInFailed(Retry);

        kit.Popup.ShowSignInFailed(Retry);
        kit.Press(kit.MainButton);

        Assert.True(kit.Popup.IsShown);
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор", false), (kit.Popup.TitleText, kit.Popup.BodyText, kit.Popup.ButtonLabel, kit.Popup.CloseButtonShown));
    }

    [Theory]
    [InlineData("game no coins", "ОШИБКА", "Недостаточно монет", "ОК", false)]
    [InlineData("game start", "ОШИБКА", "Нет подключения", "Повтор", true)]
    [InlineData("shop", "Ошибка", "Нет подключения", "ОК", false)]
    [InlineData("shop no coins", "Ошибка", "Недостаточно монет", "ОК", false)]
    public void Each_situation_has_its_texts(string situation, string title, string text, string button, bool close)
    {
        using var loop = new VirtualLoop();
        var kit = new ScreenKit(loop);

        switch (situation)
        {
            case "game no coins": kit.Popup.ShowGameNotEnoughCoins(); break;
            case "game start": kit.Popup.ShowGameStartFailed(() => { }, () => { }); break;
            case "shop": kit.Popup.ShowShopFailed(); break;
            default: kit.Popup.ShowShopNotEnoughCoins(); break;
        }

        Assert.Equal((title, text, button, close), (kit.Popup.TitleText, kit.Popup.BodyText, kit.Popup.ButtonLabel, kit.Popup.CloseButtonShown));
    }

    [Fact]
    public void The_popup_count_follows_the_marked_popups_shown_in_its_own_scene()
    {
        using var loop = new VirtualLoop();
        var kit = new ScreenKit(loop);
        var other = ScreenKit.BuildPopup(kit.Scene.Roots[0], "Other");
        // A plain object under the same root. Switching it off and on below must not move the
        // count.
        var unmarked = new SceneObject("Unmarked", kit.Scene.Roots[0]);
        // A second world in the same process, with a popup of its own open.
        using var elsewhereLoop = new VirtualLoop();
        var elsewhere = new ScreenKit(elsewhereLoop);
        elsewhere.Popup.Show(null, null, "", "", "");
        // The popup of the other world is already open, so a count that ignored the scene would
        // give 1.
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(kit.Scene));

        kit.Popup.Show(null, null, "", "", "");
        other.Show(null, null, "", "", "");
        unmarked.SetActive(false);
        unmarked.SetActive(true);
        // Two popups were opened in this scene and one is hidden again, which leaves 1. The other
        // world still has its own 1.
        kit.Popup.Hide();
        Assert.Equal((1, 1), (PopupCounter.OpenedPopUpsCount(kit.Scene), PopupCounter.OpenedPopUpsCount(elsewhere.Scene)));

        // Nobody hides the remaining popup, yet the count drops from 1 to 0, because a popup under
        // an inactive parent is not on screen.
        kit.Popup.Object.Parent!.SetActive(false);
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(kit.Scene));
        // Switching the parent on brings back the popup that was still shown, so it is the destroy
        // that has to take the count to 0.
        kit.Popup.Object.Parent!.SetActive(true);
        other.Object.Destroy();
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(kit.Scene));
    }

    /// <summary>
    /// The scale is 1 + 0.2 * sin(seconds). At about 1571 ms the sine is 1, giving 1.2; at about
    /// 4712 ms it is -1, giving 0.8.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(Math.PI / 2 * 1000, 1.2)]
    [InlineData(Math.PI * 1.5 * 1000, 0.8)]
    public void The_wait_panel_pulses_with_the_time_since_start(double ms, double scale)
    {
        using var loop = new VirtualLoop();
        var kit = new ScreenKit(loop);
        kit.WaitPanel.Show();

        loop.Advance(ms);
        loop.RunFrames(0);
        var image = kit.WaitPanel.Object.Find("Image")!;

        // The X scale is held to the loop's own clock at three decimals; the row's rounded figure
        // is compared at two.
        Assert.Equal(1 + 0.2 * Math.Sin(loop.Loop.Time / 1000), image.LocalScale.X, 3);
        Assert.Equal(scale, image.LocalScale.Y, 2);
        Assert.Equal(image.LocalScale.X, image.LocalScale.Z);
        kit.WaitPanel.Hide();
        Assert.False(kit.WaitPanel.IsShown);
    }
}
