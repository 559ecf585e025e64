using Durak.Engine.Scenes;

namespace Durak.Engine.UI;

/// <summary>Clips the drawing of its subtree (and the pointer's hits on it) to its rectangle.</summary>
public sealed class RectMask : Component
{
    protected override void OnAttached() => Object.GetOrAddComponent<RectTransform>();

    protected override void OnEnable() => MarkChanged();

    protected override void OnDisable() => MarkChanged();
}
