/*
 * Lays children one after another along a main axis, which the two sealed subclasses choose
 * through Vertical. ContentSize and Arrange both go through Sizes and Block, so the size reported
 * for the content matches the space the children are then given. Arrange aligns that block in the
 * inner rectangle, then walks the children in list order, moving a running edge along.
 */
using System.Numerics;

namespace Durak.Engine.UI.Layout;

/// <summary>Children in a row or a column, spaced, the whole block aligned in the rectangle.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    /// <summary>Whether children are resized to their preferred width (a label's text width).</summary>
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }

    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }

    protected abstract bool Vertical { get; }

    protected override Vector2 ContentSize(IReadOnlyList<RectTransform> children) => Block(Sizes(children));

    protected override void Arrange(IReadOnlyList<RectTransform> children)
    {
        var inner = Inner;
        var sizes = Sizes(children);
        var block = Block(sizes);
        var offset = ChildAlignment.Place(inner.Size, block);
        var left = inner.X + offset.X;
        // The offset is measured down from the top while y points up, hence the subtraction. A
        // block larger than the rectangle gives a negative offset: centred, 140 in 100 starts 20
        // outside.
        var top = inner.YMax - offset.Y;
        for (var i = 0; i < children.Count; i++)
        {
            var size = sizes[i];
            // Each child is aligned across the line by the same anchor as the block.
            var across = ChildAlignment.Place(block, size);
            if (Vertical)
            {
                // Only the cross-axis part of across is used, since the running edge already sets
                // the main axis. A child 60 wide in a centred column 100 wide moves right by 20.
                Place(children[i], left + across.X, top, size, _controlWidth || _controlHeight);
                top -= size.Y + _spacing;
            }
            else
            {
                Place(children[i], left, top - across.Y, size, _controlWidth || _controlHeight);
                left += size.X + _spacing;
            }
        }
    }

    /// <summary>
    /// Each axis is chosen separately: an axis that is not controlled keeps the child's current
    /// size.
    /// </summary>
    private Vector2[] Sizes(IReadOnlyList<RectTransform> children) => children.Select(c =>
    {
        var preferred = ChildPreferredSize(c);
        var current = c.Size;
        return new Vector2(_controlWidth ? preferred.X : current.X, _controlHeight ? preferred.Y : current.Y);
    }).ToArray();

    private Vector2 Block(Vector2[] sizes)
    {
        // Gaps lie only between children: heights 20, 30 and 20 with spacing 5 give 80. The
        // Math.Max stops an empty list from yielding minus one spacing.
        var main = sizes.Sum(s => Vertical ? s.Y : s.X) + _spacing * Math.Max(0, sizes.Length - 1);
        // Max throws on an empty sequence, so no children means a zero cross size.
        var cross = sizes.Length == 0 ? 0 : sizes.Max(s => Vertical ? s.X : s.Y);
        return Vertical ? new Vector2(cross, main) : new Vector2(main, cross);
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}
