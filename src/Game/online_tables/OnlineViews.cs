/*
 * Builds the online tables window once, in code, and wires it to the menu. Three full-size layers
 * share the window (choosing a table, waiting at one, and the notice that tables are unavailable),
 * and OnlineScreen receives them together with the labels, input and buttons it drives. Build
 * creates the widgets first, then the screen component that needs them, and hides the root at the
 * end; the menu button's click calls Show. BuildLobby makes the lobby separately, on its own
 * object under the same canvas.
 */
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Game.OnlineTables;

/// <summary>The "Онлайн" screen in the menu's look, its button on the menu, and the lobby that talks to the server's tables.</summary>
public static class OnlineViews
{
    public const string BUTTON = OnlineScreen.TITLE;

    /// <summary>Builds the screen (hidden) under <paramref name="canvas"/> and its button beside the menu's other plain buttons.</summary>
    public static OnlineScreen Build(SceneObject canvas, MainMenuViews menu, MenuArt art)
    {
        var root = art.Shade(canvas, "OnlineScreen");
        const float width = 1100;
        const float height = 800;
        var window = art.Window(root, width, height, OnlineScreen.TITLE);
        var close = art.CloseButton(window, width);

        // The layers have the same origin and size as the window, so coordinates inside them are
        // window coordinates and the layers overlap when more than one is active.
        var choice = Ui.Rect(window, "Choice", 0, 0, width, height);
        var league = Ui.Label(choice, "League", 60, 120, width - 120, 60, "", 40, TextAnchor.MiddleCenter, art.Bold, MenuArt.Ink);
        // Ends at 60 + 760 = 820, which leaves 20 units before the change button at 840; widen one
        // and the other must move.
        var options = Ui.Label(choice, "Options", 60, 185, width - 340, 60, "", 32, TextAnchor.MiddleRight, art.Font, MenuArt.Ink);
        var change = art.Button(choice, "Change", width - 260, 180, 200, 70, "button_blue", OnlineScreen.CHANGE, 30);
        var quick = art.Button(choice, "QuickMatch", (width - 520) / 2, 280, 520, 120, "button_green", OnlineScreen.QUICK_MATCH, 48);
        var create = art.Button(choice, "CreatePrivate", (width - 520) / 2, 420, 520, 100, "button_blue", OnlineScreen.CREATE, 40);
        Ui.Label(choice, "CodeCaption", 60, 560, 250, 90, OnlineScreen.CODE_CAPTION, 38, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);
        var field = Ui.Image(choice, "CodeField", 310, 560, 380, 90, null, new Color(1f, 0.99f, 0.95f));
        // Clips the text to the field, as wide letters can outgrow the 340 units of the label.
        field.Object.AddComponent<RectMask>();
        var codeText = Ui.Label(field.Object, "Text", 20, 0, 340, 90, "", 44, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);
        // Has the same rectangle, size and alignment as the typed text, so the hint stands exactly
        // where the first character will appear.
        var hint = Ui.Label(field.Object, "Placeholder", 20, 0, 340, 90, OnlineScreen.CODE_HINT, 44, TextAnchor.MiddleLeft, art.Font,
            new Color(0.6f, 0.57f, 0.52f));
        var input = field.Object.AddComponent<TextInput>();
        input.TextComponent = codeText;
        input.Placeholder = hint;
        input.CaretColor = MenuArt.Ink;
        input.CharacterLimit = 8;
        var join = art.Button(choice, "Join", 720, 560, 320, 90, "button_green", OnlineScreen.JOIN, 40);
        // Starts empty; the screen gets the label through SetScene and can fill it at run time.
        var message = Ui.Label(choice, "Message", 60, 680, width - 120, 60, "", 34, TextAnchor.MiddleCenter, art.Font, new Color(0.7f, 0.12f, 0.08f));

        var waiting = Ui.Rect(window, "Waiting", 0, 0, width, height);
        var status = Ui.Label(waiting, "Status", 60, 150, width - 120, 300, "", 42, TextAnchor.MiddleCenter, art.Bold, MenuArt.Ink);
        status.WordWrap = true;
        var code = Ui.Label(waiting, "Code", 60, 250, width - 120, 120, "", 96, TextAnchor.MiddleCenter, art.Bold, MenuArt.Ink);
        var start = art.Button(waiting, "Start", (width - 460) / 2, 490, 460, 110, "button_green", OnlineScreen.START, 44);
        var cancel = art.Button(waiting, "Cancel", (width - 360) / 2, 630, 360, 100, "button_red", OnlineScreen.CANCEL, 40);

        var unavailable = Ui.Rect(window, "Unavailable", 0, 0, width, height);
        var text = Ui.Label(unavailable, "Text", 80, 200, width - 160, 260, OnlineScreen.UNAVAILABLE_TEXT, 42, TextAnchor.MiddleCenter, art.Font,
            MenuArt.Ink);
        text.WordWrap = true;
        var ok = art.Button(unavailable, "Ok", (width - 300) / 2, 560, 300, 110, "button_green", OnlineScreen.OK, 44);

        // Hangs on the canvas and not on the root, so hiding the online window does not hide it
        // with the window.
        var note = Ui.Image(canvas, "OnlineLineNote", 510, 330, 900, 80, null, new Color(0, 0, 0, 0.6f));
        // Neither the strip nor its label takes the pointer, so clicks reach what lies beneath.
        note.RaycastTarget = false;
        Ui.Label(note.Object, "Text", 0, 0, 900, 80, OnlineScreen.LINE_LOST, 38, TextAnchor.MiddleCenter, art.Bold, MenuArt.Gold).RaycastTarget = false;

        root.AddComponent<PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        var screen = root.AddComponent<OnlineScreen>();
        screen.SetScene(choice, waiting, unavailable, league, options, message, status, code, input,
            new OnlineButtons(quick, create, join, change, start, cancel, [close, ok]), note.Object);
        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = screen.Hide;
        // Hidden only after the components are attached and SetScene has run, so the screen
        // already holds its widgets when Show is first called.
        root.SetActive(false);

        var button = art.Button(menu.Elements, "OnlineButton", 1080, 172, 230, 80, "button_green", BUTTON, 32);
        button.Click += screen.Show;
        return screen;
    }

    /// <summary>The lobby's home: a hidden object on the canvas, constructed with the rest of the world.</summary>
    public static OnlineLobby BuildLobby(SceneObject canvas) => new SceneObject("OnlineLobby", canvas).AddComponent<OnlineLobby>();
}
