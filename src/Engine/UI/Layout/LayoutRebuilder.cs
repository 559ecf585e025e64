using Durak.Engine.Scenes;

namespace Durak.Engine.UI.Layout;

public static class LayoutRebuilder
{
    /// <summary>
    /// Rebuilds the layouts of <paramref name="root"/> and its alive subtree now, innermost first:
    /// on each object its size fitter, then its layout group.
    /// </summary>
    public static void ForceRebuild(SceneObject root)
    {
        foreach (var obj in Subtree(root).Reverse())
        {
            foreach (var fitter in obj.GetComponents<ContentSizeFitter>())
                if (fitter.Enabled)
                    fitter.Fit();
            foreach (var group in obj.GetComponents<LayoutGroup>())
                if (group.Enabled)
                    group.Rebuild();
        }
    }

    private static IEnumerable<SceneObject> Subtree(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
            yield break;
        yield return root;
        foreach (var child in root.Children.ToArray())
            foreach (var obj in Subtree(child))
                yield return obj;
    }
}
