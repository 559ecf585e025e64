/*
 * Lays children out in a grid of equal cells and reports the size that grid needs. Columns picks
 * the column count, Block turns it into a size, and both measuring and arranging go through these
 * two, so they agree. Setters only request a late rebuild through SetDirty.
 */
using System.Numerics;

namespace Durak.Engine.UI.Layout;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children as equal cells, filled row by row from the top-left, the block aligned in the rectangle.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }

    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            // Columns divides by this count, so zero must not get in.
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value, nameof(ConstraintCount));
            _constraintCount = value;
            SetDirty();
        }
    }

    /// <summary>Columns used for <paramref name="count"/> children.</summary>
    public int Columns(int count)
    {
        // Zero tells Block and Arrange there is nothing to lay out; the clamp below would throw
        // with a maximum of 0.
        if (count == 0)
            return 0;
        // Flexible adds one spacing to the width because n columns have n - 1 gaps: width 320,
        // cell 100 and spacing 10 give 330 / 110 = 3. A fixed row count rounds up and is a
        // maximum: 5 children in 4 rows take 2 columns, hence only 3 rows.
        var columns = _constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => (count + _constraintCount - 1) / _constraintCount,
            _ => (int)MathF.Floor((Inner.Width + _spacing.X) / (_cellSize.X + _spacing.X)),
        };
        return Math.Clamp(columns, 1, count);
    }

    /// <summary>
    /// Padding is left out, since PreferredSize adds it.
    /// </summary>
    protected override Vector2 ContentSize(IReadOnlyList<RectTransform> children) => Block(children.Count, Columns(children.Count));

    private Vector2 Block(int count, int columns)
    {
        if (columns == 0)
            return Vector2.Zero;
        var rows = (count + columns - 1) / columns;
        return new Vector2(columns * _cellSize.X + (columns - 1) * _spacing.X, rows * _cellSize.Y + (rows - 1) * _spacing.Y);
    }

    protected override void Arrange(IReadOnlyList<RectTransform> children)
    {
        var columns = Columns(children.Count);
        if (columns == 0)
            return;
        var block = Block(children.Count, columns);
        var inner = Inner;
        var offset = ChildAlignment.Place(inner.Size, block);
        for (var i = 0; i < children.Count; i++)
        {
            // With 3 columns, child 4 lands in row 1, column 1.
            var (row, column) = Math.DivRem(i, columns);
            var left = inner.X + offset.X + column * (_cellSize.X + _spacing.X);
            // Y points up, so later rows subtract from the top edge.
            var top = inner.YMax - offset.Y - row * (_cellSize.Y + _spacing.Y);
            Place(children[i], left, top, _cellSize, resize: true);
        }
    }
}
