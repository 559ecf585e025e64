/*
 * Builds the window that shows the rules and gives RulesScreen a way to make its labels. The
 * function passed to SetScene runs later, when RulesScreen.Fill finds more sections than label
 * pairs, so no text is laid out here. The root stays inactive until Show or Toggle opens it.
 */
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>Builds the rules screen, hidden: a tall window with a scrolled column of headed sections.</summary>
public static class RulesViews
{
    public const float WIDTH = 1500;
    public const float HEIGHT = 980;
    private const float TEXT_WIDTH = 1340;

    public static RulesScreen Build(SceneObject canvas, MenuArt art)
    {
        var root = Ui.Fill(canvas, "RulesScreen");
        art.Shade(root, "Shade");
        var window = art.Window(root, WIDTH, HEIGHT, RulesText.TITLE);
        var screen = root.AddComponent<RulesScreen>();
        art.CloseButton(window, WIDTH).Click += screen.Close;

        var view = Ui.Rect(window, "Text", 80, 120, TEXT_WIDTH, HEIGHT - 170);
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        // The height of 100 is a starting value: RulesScreen.Fill replaces it with the sum of the
        // labels' heights and gaps.
        var content = Ui.Rect(view, "Content", 0, 0, TEXT_WIDTH, 100);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Rect;
        // Large enough at 1280×720 (two thirds of the design size): 36 design pixels read as 24.
        screen.SetScene(scroll, content.Rect!, section =>
        {
            // Both labels start at the top with a height of 60; RulesScreen.Place then sets their
            // real top and height.
            var heading = Ui.Label(content, "Heading", 0, 0, TEXT_WIDTH, 60, section.Heading, 44, TextAnchor.UpperLeft, art.Bold, MenuArt.Ink);
            var body = Ui.Label(content, "Body", 0, 0, TEXT_WIDTH, 60, section.Body, 36, TextAnchor.UpperLeft, art.Font, MenuArt.Ink);
            // Long paragraphs break at TEXT_WIDTH, and the measured height that Fill stacks by
            // grows with the lines.
            body.WordWrap = true;
            return (heading, body);
        });

        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = screen.Close;
        root.AddComponent<Durak.Game.ServerData.PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        root.SetActive(false);
        return screen;
    }
}
