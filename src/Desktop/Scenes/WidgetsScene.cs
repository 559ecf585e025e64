/*
 * Lays out a gallery of widgets on one canvas, with a panel for each kind, so their looks can be
 * compared at a glance. Build puts down the felt and headings, then calls one method per panel;
 * each places its children in coordinates relative to that panel. Toggle and TextField assemble
 * the composite widgets that the panels repeat. The states are set once while building; the button
 * panel alone also adds a scripted check and a click handler.
 */
using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

using Durak.Game.Common;

namespace Durak.Desktop.Scenes;

/// <summary>Every shipped widget in its states: labels with colour tags, buttons, toggles, text fields, a mask, fills.</summary>
public sealed class WidgetsScene : IVisualScene
{
    /// <summary>
    /// Black at 28% opacity, so a panel darkens the felt without hiding it.
    /// </summary>
    private static readonly Color Panel = new(0, 0, 0, 0.28f);
    private static readonly Color Dim = new(1, 1, 1, 0.7f);

    public string Name => "widgets";

    public string Description => "labels, buttons in each state, toggles, text fields, a mask, fills";

    public void Build(VisualSceneContext context)
    {
        var canvas = Canvas.Create(context.Scene, "Widgets").Object;
        Ui.Fill(canvas, "Felt").AddComponent<Image>().Sprite = context.Sprite("UI/table_felt");

        Ui.Label(canvas, "Header", 60, 24, 900, 80, "Виджеты", 60, TextAnchor.MiddleLeft, context.BoldFont);
        // Mixes a named colour with two hex ones in a single label; the text outside the tags
        // keeps the label's own colour.
        Ui.Label(canvas, "Tags", 60, 100, 1800, 50,
            "Цветные теги: <color=yellow>жёлтый</color>, <color=#FF7070>красный</color>, <color=#80C8FF>голубой</color> и обычный",
            34, TextAnchor.MiddleLeft, context.Font);

        // The panels are placed by fixed numbers that must agree across these methods. The left
        // column spans x 60 to 920 and the right one 960 to 1860, with 20 units between stacked
        // panels; the fills run under both from y 880. A taller panel means moving those below it.
        BuildLabels(context, canvas);
        BuildButtons(context, canvas);
        BuildToggles(context, canvas);
        BuildInputs(context, canvas);
        BuildMask(context, canvas);
        BuildFills(context, canvas);
    }

    private static void BuildLabels(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Image(canvas, "Labels", 60, 170, 860, 450, null, Panel).Object;
        Ui.Label(panel, "Title", 24, 12, 800, 44, "Размеры и знаки", 30, TextAnchor.MiddleLeft, context.BoldFont, Dim);
        // Running top of the next row. Each row takes 1.3 times its font size plus a gap of 6, so
        // the four sizes start at 64, 90.8, 125.4 and 170.4, and the 56 line follows at 225.8.
        var y = 64f;
        foreach (var size in new[] { 16f, 22f, 30f, 38f })
        {
            Ui.Label(panel, $"Size{size}", 24, y, 820, size * 1.3f, $"{size:0} — Съешь же ещё этих мягких булок", size, TextAnchor.MiddleLeft, context.Font);
            y += size * 1.3f + 6;
        }

        Ui.Label(panel, "Size56", 24, y, 820, 72, "56 — Козырь ♠ ♣ ♥ ♦", 56, TextAnchor.MiddleLeft, context.Font);
        y += 78;

        Ui.Label(panel, "Signs", 24, y + 6, 820, 44, "№ 7 · 1 500 ₽ · «кавычки» — тире… Ёё Щщ", 32, TextAnchor.MiddleLeft, context.Font);
        // Width 812 from x 24 ends at 836, which leaves the same margin of 24 at the right edge of
        // the 860 panel.
        Ui.Label(panel, "Right", 24, y + 56, 812, 40, "По правому краю", 28, TextAnchor.MiddleRight, context.Font, Dim);
    }

    private static void BuildButtons(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Image(canvas, "Buttons", 960, 170, 900, 300, null, Panel).Object;
        Ui.Label(panel, "Title", 24, 12, 800, 44, "Кнопки", 30, TextAnchor.MiddleLeft, context.BoldFont, Dim);
        var green = context.Sprite("UI/button_green");
        string[] states = ["Обычная", "Наведена", "Нажата", "Недоступна"];
        for (var i = 0; i < states.Length; i++)
        {
            // A step of 214 for a width of 204 leaves gaps of 10; the fourth button ends at 870,
            // inside the 900 panel.
            var button = Ui.Button(panel, "State" + i, 24 + i * 214, 70, 204, 84, green, states[i], context.BoldFont, 26);
            // A made-up event puts the buttons into their states by calling the handlers directly,
            // with no real pointer involved. Index 0 matches no case and stays as created.
            var probe = new PointerEventData();
            switch (i)
            {
                case 1:
                    button.OnPointerEnter(probe);
                    break;
                case 2:
                    // Enter comes before down, the order a real pointer would give. No up or exit
                    // is sent, so nothing here releases the button again.
                    button.OnPointerEnter(probe);
                    button.OnPointerDown(probe);
                    break;
                case 3:
                    button.Interactable = false;
                    break;
            }
        }

        var live = Ui.Button(panel, "Live", 24, 186, 300, 90, context.Sprite("UI/button_blue"), "Нажми меня", context.BoldFont, 32);
        var counter = Ui.Label(panel, "Counter", 350, 186, 520, 90, "Нажато: 0 раз", 34, TextAnchor.MiddleLeft, context.Font);
        // The script runs after Build, so this checks the finished scene before any click. The
        // string must equal the counter's starting text above; change both together.
        context.Steps.Assert("the live button waits for its first press", () => counter.PlainText == "Нажато: 0 раз");
        // Captured by the handler below, so the count lives as long as the handler does and starts
        // from zero with each Build.
        var clicks = 0;
        live.Click += () =>
        {
            clicks++;
            counter.Content = $"Нажато: <color=yellow>{clicks}</color> раз";
            context.Audio.PlayOneShot("click");
        };
    }

    private static void BuildToggles(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Image(canvas, "Toggles", 960, 490, 900, 200, null, Panel).Object;
        Ui.Label(panel, "Title", 24, 12, 800, 44, "Переключатели", 30, TextAnchor.MiddleLeft, context.BoldFont, Dim);
        var check = context.Sprite("UI/icon_check");
        var options = new[] { ("Звук", true), ("Подсказки", false), ("Переводной", true) };
        // Rows are 270 wide at a step of 290, so they start at 24, 314 and 604. They get no group,
        // and two of the three start switched on.
        for (var i = 0; i < options.Length; i++)
            Toggle(context, panel, 24 + i * 290, 64, options[i].Item1, check).IsOn = options[i].Item2;

        // The group's rectangle already starts at x 24, so its toggles count from 0 and still line
        // up with the row above.
        var group = Ui.Rect(panel, "Deck", 24, 124, 860, 60).AddComponent<ToggleGroup>();
        string[] decks = ["24 карты", "36 карт", "52 карты"];
        for (var i = 0; i < decks.Length; i++)
        {
            var toggle = Toggle(context, group.Object, i * 290, 0, decks[i], check);
            // The group is joined before the state is set, so the toggle already belongs to it
            // when IsOn changes. Only index 1, the 36-card deck, is switched on.
            toggle.Group = group;
            toggle.IsOn = i == 1;
        }
    }

    private static Toggle Toggle(VisualSceneContext context, SceneObject parent, float x, float y, string caption, Sprite check)
    {
        // The caption doubles as the object's name. The 48-unit box sits 2 units down to centre in
        // the 52-unit row, and the check mark keeps a margin of 4 inside the box.
        var root = Ui.Rect(parent, caption, x, y, 270, 52);
        var box = Ui.Image(root, "Box", 0, 2, 48, 48, null, new Color(0.95f, 0.95f, 0.9f));
        var mark = Ui.Image(box.Object, "Check", 4, 4, 40, 40, check, new Color(0.1f, 0.55f, 0.2f));
        Ui.Label(root, "Caption", 62, 0, 210, 52, caption, 30, TextAnchor.MiddleLeft, context.Font);
        // The whole row takes the click, not just the box.
        var hit = root.AddComponent<Image>();
        // Clear, so the row's hit area does not cover the box and caption with colour.
        hit.Color = Color.Clear;
        var toggle = root.AddComponent<Toggle>();
        // The toggle's graphic is the visible box, not the clear image on its own object.
        toggle.TargetGraphic = box;
        toggle.Checkmark = mark;
        return toggle;
    }

    private static void BuildInputs(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Image(canvas, "Inputs", 960, 710, 900, 150, null, Panel).Object;
        Ui.Label(panel, "Title", 24, 12, 800, 44, "Поля ввода", 30, TextAnchor.MiddleLeft, context.BoldFont, Dim);
        // One field is filled and focused while the other stays empty to show its hint. The sample
        // text has 11 characters, within the limit of 20 that TextField has already set.
        var typed = TextField(context, panel, 24, 66, "Name", "Ваше имя…");
        typed.Content = "Привет, мир";
        typed.Focus();
        TextField(context, panel, 460, 66, "Empty", "Ваше имя…");
    }

    private static TextInput TextField(VisualSceneContext context, SceneObject parent, float x, float y, string name, string placeholder)
    {
        var background = Ui.Image(parent, name, x, y, 410, 64, null, new Color(0.97f, 0.97f, 0.95f));
        var text = Ui.Label(background.Object, "Text", 16, 0, 378, 64, "", 32, TextAnchor.MiddleLeft, context.Font, new Color(0.1f, 0.1f, 0.1f));
        // Takes the same rectangle as the text, so the hint stands where typing will begin; 16 +
        // 378 leaves 16 of the 410 width free on the right.
        var hint = Ui.Label(background.Object, "Placeholder", 16, 0, 378, 64, placeholder, 32, TextAnchor.MiddleLeft, context.Font, new Color(0.45f, 0.45f, 0.45f));
        var input = background.Object.AddComponent<TextInput>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CharacterLimit = 20;
        return input;
    }

    private static void BuildMask(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Image(canvas, "MaskPanel", 60, 640, 860, 220, null, Panel).Object;
        Ui.Label(panel, "Title", 24, 12, 800, 44, "Маска", 30, TextAnchor.MiddleLeft, context.BoldFont, Dim);
        var window = Ui.Image(panel, "Window", 24, 64, 520, 136, null, new Color(0.05f, 0.2f, 0.12f));
        // Masks the children of the window only; the title and the note belong to the panel and
        // stay outside it.
        window.Object.AddComponent<RectMask>();
        // Runs from -40 to 860 against a window 520 wide, so it crosses both the left and the
        // right edge.
        Ui.Label(window.Object, "Overflow", -40, 8, 900, 60, "Этот текст длиннее окна и обрезается маской", 40, TextAnchor.MiddleLeft, context.BoldFont);
        // Before turning, the card reaches x 560 and y 309 in a window of 520 by 136, so it
        // crosses the right and bottom edges. The 12 degree tilt shows a slanted picture cut along
        // straight edges.
        var card = Ui.Image(window.Object, "Card", 380, 50, 180, 259, context.Sprite("Cards/Standart/queen_of_hearts"));
        card.Object.LocalEulerAngles = new Vector3(0, 0, 12);
        Ui.Label(panel, "Note", 570, 64, 280, 136, "Карта и строка\nвыходят за край", 26, TextAnchor.MiddleLeft, context.Font, Dim);
    }

    private static void BuildFills(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Image(canvas, "Fills", 60, 880, 1800, 170, null, Panel).Object;
        Ui.Label(panel, "Title", 24, 12, 300, 44, "Заполнение", 30, TextAnchor.MiddleLeft, context.BoldFont, Dim);
        var ring = context.Sprite("UI/timer_ring");
        var amounts = new[] { 0.25f, 0.6f, 0.9f };
        for (var i = 0; i < amounts.Length; i++)
        {
            var x = 24 + i * 170;
            // A faint full ring under the yellow one, in the same rectangle, shows the part not
            // yet filled.
            Ui.Image(panel, "Track" + i, x, 56, 100, 100, ring, new Color(1, 1, 1, 0.18f));
            var fill = Ui.Image(panel, "Ring" + i, x, 56, 100, 100, ring, Color.Yellow);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillAmount = amounts[i];
            // The format rounds to whole numbers, which hides float error: 0.6f gives "60 %".
            Ui.Label(panel, "Percent" + i, x, 56, 100, 100, $"{amounts[i] * 100:0} %", 24, TextAnchor.MiddleCenter, context.Font);
        }

        // Drawn without a sprite and with FillMethod left at its default, unlike the rings and
        // bars.
        var pie = Ui.Image(panel, "Pie", 540, 56, 100, 100, null, new Color(0.9f, 0.35f, 0.3f));
        pie.Type = ImageType.Filled;
        pie.FillAmount = 0.7f;

        var bars = new[] { 0.15f, 0.5f, 0.85f };
        for (var i = 0; i < bars.Length; i++)
        {
            // Bars 24 high at a step of 34 start at 60, 94 and 128; the last ends at 152, inside
            // the 170 panel.
            var y = 60 + i * 34;
            Ui.Image(panel, "BarTrack" + i, 700, y, 700, 24, null, Palette.BarBackDark);
            var bar = Ui.Image(panel, "Bar" + i, 700, y, 700, 24, null, new Color(0.3f, 0.75f, 1f));
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = bars[i];
            // Starting 6 above the bar and 36 high, the label is centred on it, 20 units past the
            // bar's end at 1400.
            Ui.Label(panel, "BarValue" + i, 1420, y - 6, 200, 36, $"{bars[i] * 100:0} %", 26, TextAnchor.MiddleLeft, context.Font);
        }
    }
}
