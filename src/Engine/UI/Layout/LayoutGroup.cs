using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI.Layout;

/// <summary>Space kept free inside a rectangle's edges.</summary>
public readonly record struct Padding(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Places the alive children that have rectangles. It rebuilds once at the end of the frame in
/// which its children or settings changed, never every frame; <see cref="LayoutRebuilder"/> rebuilds at once.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform =>
        Object.Rect ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Path}' needs a RectTransform.");

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        if (Object.Rect is null)
            return;
        Arrange(LayoutChildren());
    }

    protected abstract void Arrange(IReadOnlyList<RectTransform> children);

    /// <summary>The size that holds the children as arranged, padding included.</summary>
    public Vector2 PreferredSize => Object.Rect is null ? Vector2.Zero
        : ContentSize(LayoutChildren()) + new Vector2(_padding.Left + _padding.Right, _padding.Top + _padding.Bottom);

    protected abstract Vector2 ContentSize(IReadOnlyList<RectTransform> children);

    /// <summary>The rectangle inside the padding, in local space.</summary>
    protected Rendering.Rect Inner
    {
        get
        {
            var r = RectTransform.LocalRect;
            return new Rendering.Rect(r.X + _padding.Left, r.Y + _padding.Bottom,
                MathF.Max(0, r.Width - _padding.Left - _padding.Right), MathF.Max(0, r.Height - _padding.Top - _padding.Bottom));
        }
    }

    /// <summary>Puts a child's rectangle at a top-left corner (local, y up), optionally resizing it.</summary>
    protected static void Place(RectTransform child, float left, float top, Vector2 size, bool resize)
    {
        if (resize)
            child.Size = size;
        var actual = child.Size;
        var pivot = new Vector2(left + child.Pivot.X * actual.X, top - (1 - child.Pivot.Y) * actual.Y);
        child.Object.LocalPosition = new Vector3(pivot, child.Object.LocalPosition.Z);
    }

    protected static Vector2 ChildPreferredSize(RectTransform child)
    {
        foreach (var component in child.Object.Components)
            if (component is ILayoutElement element && component.Enabled)
                return element.PreferredSize;
        return child.Size;
    }

    protected void SetDirty()
    {
        if (Scene is { } scene && Object.ActiveInHierarchy)
            scene.RunLate(this, Rebuild);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnChildrenChanged() => SetDirty();

    private List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Object.Children)
        {
            if (!child.ActiveInHierarchy || child.Rect is not { } rect)
                continue;
            if (child.GetComponent<LayoutElement>() is { IgnoreLayout: true })
                continue;
            list.Add(rect);
        }

        return list;
    }
}
