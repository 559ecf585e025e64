/*
 * Assembles the statistics window under the given canvas and returns its screen component, still
 * hidden. The labels start empty: StatisticsScreen fills them once it has been given its data. The
 * close button and the keyboard handler both lead to the screen's Close.
 */
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>Builds the statistics screen, hidden: the whole on the left, by league and by players on the right, a reset below.</summary>
public static class StatisticsViews
{
    public const float WIDTH = 1600;
    public const float HEIGHT = 900;

    public static StatisticsScreen Build(SceneObject canvas, MenuArt art)
    {
        var root = Ui.Fill(canvas, "StatisticsScreen");
        art.Shade(root, "Shade");
        var window = art.Window(root, WIDTH, HEIGHT, StatisticsScreen.TITLE);
        var screen = root.AddComponent<StatisticsScreen>();
        art.CloseButton(window, WIDTH).Click += screen.Close;
        var total = Ui.Label(window, "Total", 70, 130, 560, 560, "", 36, TextAnchor.UpperLeft, art.Bold, MenuArt.Ink);
        var leagues = Ui.Label(window, "Leagues", 660, 130, 880, 260, "", 30, TextAnchor.UpperLeft, art.Font, MenuArt.Ink);
        // Starts at 410, 20 below the end of the leagues label (130 + 260 = 390), and ends at 730,
        // above the reset button at 760.
        var players = Ui.Label(window, "Players", 660, 410, 880, 320, "", 30, TextAnchor.UpperLeft, art.Font, MenuArt.Ink);
        leagues.WordWrap = players.WordWrap = total.WordWrap = true;
        // Centred: (1600 - 320) / 2 = 640 is left on each side.
        var reset = art.Button(window, "Reset", (WIDTH - 320) / 2, HEIGHT - 140, 320, 100, "button_red", StatisticsScreen.RESET, 40);
        screen.SetScene(total, leagues, players, reset);
        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = screen.Close;
        keys.FocusFrame = art.FocusFrame(root);
        keys.SetFocusables(reset);
        root.AddComponent<Durak.Game.ServerData.PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        // Hidden last, once the children and components are in place; Show activates this same
        // root.
        root.SetActive(false);
        return screen;
    }
}
