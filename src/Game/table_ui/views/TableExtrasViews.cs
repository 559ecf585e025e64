using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;

namespace BaseDurak.UI;

/// <summary>The table's additions: the refused move's note, and the small buttons in the top right corner (hint and rules).</summary>
public static class TableExtrasViews
{
    public const float SIZE = 84;
    public const float TOP = 16;
    public const float RIGHT = 1904;

    private static readonly Color NoteBack = new(0.1f, 0.06f, 0.03f, 0.86f);
    private static readonly Color NoteInk = new(1f, 0.9f, 0.62f);

    /// <summary>The "why not?" line over a refused card, on the table's canvas; hidden until a move is refused.</summary>
    public static RefusalNote BuildNote(GameTableViews views, IFont bold)
    {
        var panel = new SceneObject("RefusalNote", views.Table.Texts);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(600, 72);
        var back = panel.AddComponent<Image>();
        back.Color = NoteBack;
        back.RaycastTarget = false;
        var label = Ui.Label(panel, "Text", 0, 0, 600, 72, "", 36, TextAnchor.MiddleCenter, bold, NoteInk);
        label.RectTransform.Stretch();
        var note = new SceneObject("RefusalNoteLogic", views.Table.Root).AddComponent<RefusalNote>();
        note.SetScene(rect, label);
        return note;
    }

    /// <summary>The discard pile's count on a card back, and the panel of the last beaten round, on the table's canvas.</summary>
    public static DiscardView BuildDiscard(GameTableViews views, IFont bold)
    {
        var badge = new SceneObject("DiscardBadge", views.Table.Texts);
        var rect = badge.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(150, 190);
        // The badge's own picture catches the pointer; the back and the count lie on it.
        badge.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var button = badge.AddComponent<Button>();
        var back = Ui.Image(badge, "Back", 25, 0, 100, 140, null);
        back.PreserveAspect = true;
        back.RaycastTarget = false;
        back.Object.LocalEulerAngles = new Vector3(0, 0, -12);
        var count = Ui.Label(badge, "Count", 0, 140, 150, 48, "", 30, TextAnchor.MiddleCenter, bold, NoteInk);
        var round = new SceneObject("LastRound", views.Table.Texts);
        var roundRect = round.AddComponent<RectTransform>();
        roundRect.AnchorMin = roundRect.AnchorMax = Vector2.Zero;
        roundRect.Pivot = new Vector2(1, 0);
        roundRect.SizeDelta = new Vector2(300, 190);
        var roundBack = round.AddComponent<Image>();
        roundBack.Color = NoteBack;
        roundBack.RaycastTarget = false;
        var view = new SceneObject("Discard", views.Table.Root).AddComponent<DiscardView>();
        view.SetScene(views.Table.DiscardPile, button, back, count, round);
        return view;
    }

    /// <summary>The pause: the table dimmed, a word and how to go on, over everything on the table's canvas; hidden.</summary>
    public static TablePause BuildPause(GameTableViews views, IFont bold, IFont font)
    {
        var overlay = Ui.Fill(views.Table.Texts, "PauseOverlay");
        overlay.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        Ui.Label(overlay, "Title", 0, 400, 1920, 130, TablePause.TITLE, 110, TextAnchor.MiddleCenter, bold, NoteInk);
        Ui.Label(overlay, "Text", 0, 540, 1920, 70, TablePause.TEXT, 44, TextAnchor.MiddleCenter, font);
        overlay.AddComponent<Durak.Game.ServerData.PopupCounter>();
        var keys = overlay.AddComponent<PopupKeys>();
        var pause = new SceneObject("Pause", views.Table.Root).AddComponent<TablePause>();
        keys.CloseAction = pause.Resume;
        pause.SetScene(overlay);
        return pause;
    }

    public static void Build(GameTableViews views, MenuArt art, RulesScreen rules, KeyboardCardInput keys)
    {
        var rulesButton = art.Button(views.Table.Texts, "RulesButton", RIGHT - SIZE, TOP, SIZE, SIZE, "button_blue", "?", 52);
        rulesButton.Click += rules.Show;
        var hintButton = art.Button(views.Table.Texts, "HintButton", RIGHT - 2 * SIZE - 16, TOP, SIZE, SIZE, "button_yellow", "!", 52);
        hintButton.Click += () => keys.Hint();
    }
}
