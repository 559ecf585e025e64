namespace Durak.Game.ServerData;

/// <summary>Text resources shipped with the app, by path without extension (such as "Configs/bots_emotions").</summary>
public interface ITextResources
{
    /// <summary>The resource's text, or null when there is none.</summary>
    string? LoadText(string path);
}

/// <summary>Text resources read from a folder: "Configs/x" is the file "Configs/x.json" or "Configs/x.txt" below it.</summary>
public sealed class FolderTextResources : ITextResources
{
    private static readonly string[] _extensions = [".json", ".txt", ""];
    private readonly string _root;

    public FolderTextResources(string root) => _root = root;

    public string? LoadText(string path)
    {
        foreach (var extension in _extensions)
        {
            var file = Path.Combine(_root, path + extension);
            if (File.Exists(file))
                return File.ReadAllText(file);
        }

        return null;
    }
}

/// <summary>Text resources from a function; tests pass their texts this way.</summary>
public sealed class DelegateTextResources : ITextResources
{
    private readonly Func<string, string?> _load;

    public DelegateTextResources(Func<string, string?> load) => _load = load;

    public string? LoadText(string path) => _load(path);
}
