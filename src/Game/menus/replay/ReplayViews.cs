/*
 * Lays out the replay window and connects it to its screen component, then offers a button that
 * opens it. Build creates the labels and card areas first, passes them to ReplayScreen.SetScene,
 * adds the keyboard handling and leaves the root inactive. AddButton needs the screen that Build
 * returned, since its click calls Show. The screen's Construct is not called here and must run
 * before that click.
 */
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>Builds the replay screen, hidden, and the end-of-game window's button that opens it.</summary>
public static class ReplayViews
{
    public const float WIDTH = 1800;
    public const float HEIGHT = 1000;

    public static ReplayScreen Build(SceneObject canvas, MenuArt art)
    {
        var root = Ui.Fill(canvas, "ReplayScreen");
        art.Shade(root, "Shade");
        var window = art.Window(root, WIDTH, HEIGHT, ReplayScreen.TITLE);
        var screen = root.AddComponent<ReplayScreen>();
        art.CloseButton(window, WIDTH).Click += screen.Close;
        // The felt under the cards, as at the table.
        var felt = Ui.Image(window, "Felt", 50, 110, WIDTH - 100, 700, art.Sprite("UI/table_felt"));
        felt.RaycastTarget = false;
        var seats = Ui.Label(felt.Object, "Seats", 20, 10, WIDTH - 140, 60, "", 34, TextAnchor.MiddleCenter, art.Bold);
        Ui.Label(felt.Object, "TrumpCaption", 20, 76, 200, 40, "Козырь", 30, TextAnchor.MiddleLeft, art.Bold);
        // Has no sprite yet: ReplayScreen.Render sets it from the record's trump.
        var trump = Ui.Image(felt.Object, "Trump", 40, 120, ReplayScreen.CARD_WIDTH, ReplayScreen.CARD_HEIGHT, null);
        trump.PreserveAspect = true;
        trump.RaycastTarget = false;
        var stock = Ui.Label(felt.Object, "Stock", 20, 330, 260, 110, "", 32, TextAnchor.UpperLeft, art.Bold);
        // Six cells fit the 1200 width: the sixth starts at 5 * 184 = 920, and its beating card
        // ends at 920 + 30 + 144 = 1094.
        var table = Ui.Rect(felt.Object, "Table", 330, 100, 1200, 260);
        // This width, 1460, is what Render reads to decide how far the hand's cards overlap.
        var hand = Ui.Rect(felt.Object, "Hand", 120, 460, WIDTH - 340, ReplayScreen.CARD_HEIGHT);
        var caption = Ui.Label(window, "Caption", 50, 820, WIDTH - 100, 60, "", 40, TextAnchor.MiddleCenter, art.Bold, MenuArt.Ink);
        var back = art.Button(window, "Back", 380, 890, 300, 90, "button_blue", ReplayScreen.BACK, 38);
        var step = Ui.Label(window, "Step", 700, 890, 400, 90, "", 34, TextAnchor.MiddleCenter, art.Font, MenuArt.Ink);
        var forward = art.Button(window, "Forward", 1120, 890, 300, 90, "button_green", ReplayScreen.FORWARD, 38);
        screen.SetScene(caption, step, seats, stock, trump, table, hand, back, forward);

        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = screen.Close;
        keys.FocusFrame = art.FocusFrame(root);
        // Forward comes first in the focus order and is also the default button, so the keyboard
        // can walk through the game without moving the focus.
        keys.SetFocusables(forward, back);
        keys.DefaultButton = forward;
        root.AddComponent<Durak.Game.ServerData.PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        root.SetActive(false);
        return screen;
    }

    /// <summary>"Повтор партии" under the end-of-game window's panel, in its Tab order.</summary>
    public static Button AddButton(EndGameWindow window, MenuArt art, ReplayScreen replay)
    {
        var button = art.Button(window.Object, "ReplayButton", (1920 - 340) / 2f, 850, 340, 90, "button_yellow", ReplayScreen.TITLE, 34);
        button.Click += replay.Show;
        // A window without PopupKeys still gets the button, which then just has no place in a
        // focus order.
        window.Object.GetComponent<PopupKeys>()?.AddFocusable(button);
        return button;
    }
}
