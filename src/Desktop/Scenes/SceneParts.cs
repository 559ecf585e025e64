using Durak.Engine.Injection;
using Durak.Engine.Scenes;

namespace Durak.Desktop.Scenes;

/// <summary>
/// Parts of a scene served by installers of their own: pieces built after the scene's root was installed, or a
/// hand-built table whose presenter stays unwired because no game runs.
/// </summary>
internal static class SceneParts
{
    /// <summary>Serves just <paramref name="parts"/>, in this order, from one container filled by <paramref name="installers"/>.</summary>
    public static void Serve(Scene scene, IInstaller[] installers, IEnumerable<SceneObject> parts)
    {
        var obj = scene.CreateRoot("InjectContext");
        obj.SetActive(false);
        var root = obj.AddComponent<SceneContext>();
        root.SetScene(installers);
        root.Parts = [.. parts];
        obj.SetActive(true);
    }
}
