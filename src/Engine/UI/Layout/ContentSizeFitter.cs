using Durak.Engine.Scenes;

namespace Durak.Engine.UI.Layout;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>
/// Sizes its own rectangle to its content: the layout group's children, or else the label on the
/// same object. It fits when its object's children change and on <see cref="LayoutRebuilder.ForceRebuild"/>.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.PreferredSize;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public void Fit()
    {
        if (Object.Rect is not { } rect)
            return;
        var source = Object.GetComponent<LayoutGroup>() as ILayoutElement ?? Object.GetComponent<Text>();
        if (source is null)
            return;
        var preferred = source.PreferredSize;
        var size = rect.Size;
        if (HorizontalFit == FitMode.PreferredSize)
            size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize)
            size.Y = preferred.Y;
        rect.Size = size;
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnChildrenChanged() => SetDirty();

    private void SetDirty()
    {
        if (Scene is { } scene && Object.ActiveInHierarchy)
            scene.RunLate(this, () => LayoutRebuilder.ForceRebuild(Object));
    }
}
