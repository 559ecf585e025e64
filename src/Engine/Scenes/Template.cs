namespace Durak.Engine.Scenes;

/// <summary>A factory of scene subtrees; each build returns a fresh, detached copy.</summary>
public interface ITemplate
{
    string Name { get; }

    SceneObject Build();
}

/// <summary>A template from a build function.</summary>
public sealed class Template(string name, Func<SceneObject> build) : ITemplate
{
    public string Name { get; } = name;

    public SceneObject Build()
    {
        var obj = build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
        if (obj.Parent is not null || obj.Scene is not null)
            throw new InvalidOperationException($"Template '{Name}' must build a detached object, but '{obj.Path}' is already placed.");
        return obj;
    }

    public override string ToString() => Name;
}
