using Durak.Engine.Scenes;

namespace Durak.Engine.UI.Layout;

public static class LayoutRebuilder
{
    /// <summary>Rebuilds the layout groups of <paramref name="root"/> and its alive subtree now, innermost first.</summary>
    public static void ForceRebuild(SceneObject root)
    {
        foreach (var group in root.GetComponentsInChildren<LayoutGroup>().Reverse())
            group.Rebuild();
    }
}
