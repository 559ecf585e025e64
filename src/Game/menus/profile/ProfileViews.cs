/*
 * Assembles the three profile popups in code under a given canvas. Each build method makes a
 * dimmed root, a window, the controls and the keys, then adds the popup component to the root and
 * hands it the parts through SetScene. The avatar and phrase popups share the same scrolling grid
 * and cell template; their cells are created later, when the popup is given keys. Construct is not
 * called here, so the caller has to supply the popup's data before showing it.
 */
using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>Builds the name, avatar and phrase popups, hidden, each with its keyboard.</summary>
public static class ProfileViews
{
    private static readonly Color RefusalInk = new(0.75f, 0.12f, 0.1f);

    /// <summary>
    /// Side of a square cell, shared by the grid layout and the template. Six columns take 6 × 150
    /// + 5 × 18 + 2 × 12 = 1014 of the 1020 units the 1160-wide windows leave, so a larger cell
    /// needs a wider window or fewer columns.
    /// </summary>
    public const float CELL = 150;

    public static UINameInputPopup BuildNamePopup(SceneObject canvas, MenuArt art)
    {
        var root = Popup(canvas, "NameInputPopup");
        const float width = 960;
        var window = art.Window(root, width, 460, "Как вас зовут?");
        var close = art.CloseButton(window, width);
        var field = Ui.Image(window, "Field", 90, 150, width - 180, 100, null, new Color(1f, 0.99f, 0.95f));
        // A long name stays inside its field.
        field.Object.AddComponent<RectMask>();
        // The field is 780 wide; 24 units of margin on both sides leave 732, which is width - 228.
        // The hint below uses the same box so it sits where typing starts.
        var text = Ui.Label(field.Object, "Text", 24, 0, width - 228, 100, "", 44, TextAnchor.MiddleLeft, art.Font, MenuArt.Ink);
        var hint = Ui.Label(field.Object, "Placeholder", 24, 0, width - 228, 100, "Ваше имя…", 44, TextAnchor.MiddleLeft, art.Font,
            new Color(0.45f, 0.42f, 0.38f));
        var input = field.Object.AddComponent<TextInput>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CaretColor = MenuArt.Ink;
        var ok = art.Button(window, "Ok", (width - 300) / 2, 300, 300, 110, "button_green", "ОК", 44);
        var keys = Keys(root, art);
        var popup = root.AddComponent<UINameInputPopup>();
        // Fits the gap between the field's bottom at 250 and the button's top at 300. SetScene
        // hides it until a name is refused.
        var message = Ui.Label(window, "Message", 90, 252, width - 180, 44, "", 30, TextAnchor.MiddleCenter, art.Font, RefusalInk);
        popup.SetScene(close, ok, input, keys, message);
        // The popup component sits on this same object, so its Show turns the root back on and
        // IsShown reads its state.
        root.SetActive(false);
        return popup;
    }

    public static UIAvatarSelectorPopup BuildAvatarPopup(SceneObject canvas, MenuArt art)
    {
        var root = Popup(canvas, "AvatarSelectorPopup");
        const float width = 1160;
        var window = art.Window(root, width, 820, "Выберите аватар");
        var close = art.CloseButton(window, width);
        // The grid spans 140 to 640, above OK at 680. Three rows end at 12 + 3 × 150 + 2 × 18 =
        // 498, so a fourth is reached by scrolling.
        var content = Grid(window, width, 500);
        var ok = art.Button(window, "Ok", (width - 300) / 2, 680, 300, 110, "button_green", "ОК", 44);
        var keys = Keys(root, art);
        var popup = root.AddComponent<UIAvatarSelectorPopup>();
        popup.SetScene(close, ok, content, CellTemplate(art, "AvatarCell"), keys);
        root.SetActive(false);
        return popup;
    }

    public static UIPhraseSelectorPopup BuildPhrasePopup(SceneObject canvas, MenuArt art)
    {
        var root = Popup(canvas, "PhraseSelectorPopup");
        const float width = 1160;
        // No title, because the tabs occupy the heading.
        var window = art.Window(root, width, 820, "");
        var close = art.CloseButton(window, width);
        var tabs = Ui.Rect(window, "Tabs", 230, 24, 700, 84).AddComponent<ToggleGroup>();
        // The order must match UIPhraseSelectorPopup.TabType, since the popup casts a toggle's
        // index to its tab: 0 is phrases, 1 is emotions.
        string[] captions = ["Фразы", "Эмоции"];
        var toggles = new Toggle[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            // A step of 360 with 340-wide tabs leaves a gap of 20, and two tabs fill the 700-wide
            // strip exactly.
            var tab = Ui.Image(tabs.Object, captions[i], i * 360, 0, 340, 84, art.Sprite("UI/button_grey"));
            var on = Ui.Image(tab.Object, "On", 0, 0, 340, 84, art.Sprite("UI/button_yellow"));
            Ui.Label(tab.Object, "Caption", 0, 0, 340, 84, captions[i], 40, TextAnchor.MiddleCenter, art.Bold);
            var toggle = tab.Object.AddComponent<Toggle>();
            toggle.TargetGraphic = tab;
            toggle.Checkmark = on;
            toggle.Group = tabs;
            // The first tab starts on, in agreement with the popup's initial current tab.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggles[i] = toggle;
        }

        var content = Grid(window, width, 500);
        var ok = art.Button(window, "Ok", (width - 300) / 2, 680, 300, 110, "button_green", "ОК", 44);
        var keys = Keys(root, art);
        var popup = root.AddComponent<UIPhraseSelectorPopup>();
        popup.SetScene(close, ok, content, CellTemplate(art, "PhraseCell", phrases: true), toggles, keys);
        root.SetActive(false);
        return popup;
    }

    private static SceneObject Popup(SceneObject canvas, string name)
    {
        var root = Ui.Fill(canvas, name);
        root.AddComponent<Image>().Color = MenuArt.Dim;
        root.AddComponent<PopupCounter>();
        root.AddComponent<Durak.Game.Common.MenuSoundOnEnable>();
        return root;
    }

    private static PopupKeys Keys(SceneObject root, MenuArt art)
    {
        var keys = root.AddComponent<PopupKeys>();
        keys.FocusFrame = art.FocusFrame(root);
        return keys;
    }

    private static SceneObject Grid(SceneObject window, float width, float height)
    {
        // The view is the fixed, masked window; the content inside it holds the cells and is what
        // scrolls.
        var view = Ui.Rect(window, "Grid", 70, 140, width - 140, height);
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        var content = Ui.Rect(view, "Content", 0, 0, width - 140, height);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CELL, CELL);
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 6;
        grid.Padding = new Padding(12, 12, 12, 12);
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.Unconstrained;
        // The height follows the number of rows while the width stays fixed, which gives the
        // scroll view something to move.
        fitter.VerticalFit = FitMode.PreferredSize;
        view.AddComponent<ScrollRect>().Content = content.Rect;
        return content;
    }

    /// <summary>
    /// The delegate builds a fresh cell on each call, and SelectorGrid asks for one only when it
    /// has more keys than cells.
    /// </summary>
    private static Template CellTemplate(MenuArt art, string name, bool phrases = false) => new(name, () =>
    {
        var cell = new SceneObject(name);
        var rect = cell.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(CELL, CELL);
        cell.AddComponent<AvatarTemplate>();
        var back = cell.AddComponent<Image>();
        back.Sprite = art.Sprite(phrases ? "UI/button_blue" : "UI/avatar_frame");
        var button = cell.AddComponent<Button>();
        // The chosen cell is not pressable, but it must look chosen, not greyed out.
        button.DisabledColor = Color.White;
        // Picture and label are both built for either kind of cell; SelectorCell.Load shows one of
        // them, depending on whether the key is a known phrase.
        var picture = art.Picture(cell, "Picture", 14, 14, CELL - 28, CELL - 28);
        var label = Ui.Label(cell, "Label", 6, 0, CELL - 12, CELL, "", 28, TextAnchor.MiddleCenter, art.Bold);
        label.WordWrap = true;
        // The glow reaches 12 units past each edge, which stays within the grid's spacing of 18
        // and just fits its padding of 12, so the mask does not cut it at the outer cells.
        var mark = Ui.Image(cell, "Selected", -12, -12, CELL + 24, CELL + 24, art.Sprite("UI/card_glow"), MenuArt.Gold);
        // The mark covers the whole cell, so it must not take the pointer from the button.
        mark.RaycastTarget = false;
        cell.AddComponent<SelectorCell>().SetScene(picture, label, mark.Object);
        return cell;
    });
}
