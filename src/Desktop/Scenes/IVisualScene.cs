namespace Durak.Desktop.Scenes;

/// <summary>
/// A screen built for looking at one part of the game in the real window (`--scene NAME`).
/// A new one is listed in <see cref="SceneRegistry"/>.
/// </summary>
public interface IVisualScene
{
    /// <summary>The name on the command line: lower case, no spaces.</summary>
    string Name { get; }

    /// <summary>One line saying what the scene shows.</summary>
    string Description { get; }

    /// <summary>Builds the scene's objects; runs once, on the loop thread, before the first frame.</summary>
    void Build(VisualSceneContext context);

    /// <summary>True when the scene signs in: the embedded backend is opened in the data folder for it.</summary>
    bool UsesBackend => false;
}
