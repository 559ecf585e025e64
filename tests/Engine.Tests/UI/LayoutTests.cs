/*
 * Checks where layout groups, anchors and the content size fitter put rectangles under a canvas.
 * Panel builds a panel with one layout group and equal children, then forces a rebuild so that
 * positions can be read at once. These positions are relative to the panel's centre with y
 * pointing up, so the left and lower sides are negative. A later change to a child is laid out by
 * a scene update or another forced rebuild.
 */
using System.Numerics;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;

namespace Durak.Engine.Tests.UI;

public sealed class LayoutTests
{
    private readonly Scene _scene = new();

    private (SceneObject Panel, RectTransform[] Items) Panel<T>(int count, Vector2 panelSize, Vector2 itemSize, Action<T> setup)
        where T : LayoutGroup, new()
    {
        var canvas = Canvas.Create(_scene, "ui");
        var panel = new SceneObject("panel", canvas.Object);
        panel.AddComponent<RectTransform>().SizeDelta = panelSize;
        // The group is set up before any child exists, so its settings are in place when the
        // rebuild below arranges the items.
        setup(panel.AddComponent<T>());
        var items = Enumerable.Range(0, count).Select(i =>
        {
            var rect = new SceneObject($"item{i}", panel).AddComponent<RectTransform>();
            rect.SizeDelta = itemSize;
            return rect;
        }).ToArray();
        LayoutRebuilder.ForceRebuild(panel);
        return (panel, items);
    }

    private static Vector2 Xy(RectTransform r) => new(r.Object.LocalPosition.X, r.Object.LocalPosition.Y);

    [Fact]
    public void Horizontal_row_centres_the_block_with_spacing_and_padding_and_skips_hidden_children()
    {
        var (panel, items) = Panel<HorizontalLayoutGroup>(3, new Vector2(500, 100), new Vector2(100, 50), g =>
        {
            g.Spacing = 10;
            g.Padding = new Padding(Left: 20);
            g.ChildAlignment = TextAnchor.MiddleCenter;
        });
        // Inner width 480 from x = -230; block 320 wide starts at -230 + 80 = -150.
        Assert.Equal([new Vector2(-100, 0), new Vector2(10, 0), new Vector2(120, 0)], items.Select(Xy));

        // Hiding the middle item leaves a block 210 wide. It starts at -230 + (480 - 210) / 2 =
        // -95, which puts the centres at -45 and 65. The scene update alone has to apply this,
        // with no forced rebuild.
        items[1].Object.SetActive(false);
        _scene.Update();
        Assert.Equal([new Vector2(-45, 0), new Vector2(65, 0)], new[] { items[0], items[2] }.Select(Xy));
    }

    [Fact]
    public void Vertical_column_stacks_from_the_top_left_corner()
    {
        var (_, items) = Panel<VerticalLayoutGroup>(2, new Vector2(300, 300), new Vector2(100, 40), g =>
        {
            g.Spacing = 5;
            g.Padding = new Padding(Left: 10, Top: 10);
        });
        // The panel's top left corner is (-150, 150). Adding the padding of 10 and half an item
        // gives (-90, 120); the next item is 40 + 5 lower, at 75.
        Assert.Equal([new Vector2(-90, 120), new Vector2(-90, 75)], items.Select(Xy));
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left_with_cells_of_its_size()
    {
        var (_, items) = Panel<GridLayoutGroup>(5, new Vector2(350, 400), new Vector2(10, 10), g =>
        {
            g.CellSize = new Vector2(100, 80);
            g.Spacing = new Vector2(20, 10);
        });
        // 350 fits 3 columns of 100 with 20 between; rows go down 90 each.
        Assert.Equal(new Vector2(100, 80), items[4].Size);
        // The first centre is half a cell in from the corner (-175, 200), at (-125, 160). Columns
        // follow every 120, and a fourth would need a width of 460.
        Assert.Equal([new Vector2(-125, 160), new Vector2(-5, 160), new Vector2(115, 160), new Vector2(-125, 70), new Vector2(-5, 70)],
            items.Select(Xy));
    }

    [Fact]
    public void Stretched_child_follows_its_parent_size_and_keeps_its_anchored_position()
    {
        var canvas = Canvas.Create(_scene, "ui");
        var panel = new SceneObject("panel", canvas.Object).AddComponent<RectTransform>();
        panel.SizeDelta = new Vector2(200, 100);
        var fill = new SceneObject("fill", panel.Object).AddComponent<RectTransform>();
        fill.Stretch();
        // On a stretched rectangle this is added to the parent's size, so -20 keeps it 20 smaller:
        // 400 by 300 gives 380 by 280.
        fill.SizeDelta = new Vector2(-20, -20);
        var corner = new SceneObject("corner", panel.Object).AddComponent<RectTransform>();
        // With both anchors on the top right corner, the position is measured from there. After
        // the resize that corner is at (200, 150), so the offset of -5 gives (195, 145).
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.AnchoredPosition = new Vector2(-5, -5);

        panel.SizeDelta = new Vector2(400, 300);

        Assert.Equal(new Vector2(380, 280), fill.Size);
        Assert.Equal(new Vector2(195, 145), Xy(corner));
        // Works the other way too: placing it at the panel's centre turns the anchored position
        // into the distance from the corner, (-200, -150).
        corner.Object.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(-200, -150), corner.AnchoredPosition);
    }

    [Fact]
    public void Badge_fits_its_label_through_its_row_after_a_forced_rebuild()
    {
        var canvas = Canvas.Create(_scene, "ui");
        var badge = new SceneObject("badge", canvas.Object);
        badge.AddComponent<RectTransform>().SizeDelta = new Vector2(10, 40);
        var row = badge.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(Left: 8, Right: 8);
        // Lets the row set the label's width from its text; the fitter then sizes the badge around
        // the row.
        row.ChildControlWidth = true;
        badge.AddComponent<ContentSizeFitter>();
        var label = new SceneObject("count", badge).AddComponent<Text>();
        label.FontSize = 20;
        label.Content = "6";

        LayoutRebuilder.ForceRebuild(badge);
        // The single digit is 10 wide at this font size, plus 8 of padding on each side. The
        // height of 40 stays as it was set.
        Assert.Equal(new Vector2(26, 40), badge.Rect!.Size);
        Assert.Equal(10f, label.RectTransform.Size.X);

        label.Content = "12";
        // One rebuild has to carry the new text all the way up: the label grows to 20 and the
        // badge to 20 + 16 = 36.
        LayoutRebuilder.ForceRebuild(badge);
        Assert.Equal(36f, badge.Rect.Size.X);
        Assert.Equal(20f, label.RectTransform.Size.X);
    }
}
