using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Engine.Assets;

/// <summary>
/// The shipped resources under one root folder: pictures by path ("Images/Cards/Standart/x") or
/// by key (a file name without extension anywhere under Images/), shared and counted, so a
/// texture is freed when its last handle is released; texts by path; templates registered by path.
/// </summary>
public sealed partial class AssetStore
{
    private static readonly string[] s_pictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] s_textExtensions = [".json", ".txt"];

    private readonly ITextureLoader _loader;
    private readonly ILogger _logger;
    private readonly Func<string, CancellationToken, Task<byte[]>> _readFile;
    private readonly Dictionary<string, Entry> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITemplate> _templates = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _keys;

    /// <param name="readFile">Reads a picture's bytes; by default off the loop's thread, so the window never waits on the disk.</param>
    public AssetStore(string root, ITextureLoader loader, ILogger? logger = null, Func<string, CancellationToken, Task<byte[]>>? readFile = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _loader = loader;
        _logger = logger ?? NullLogger.Instance;
        _readFile = readFile ?? File.ReadAllBytesAsync;
    }

    /// <summary>
    /// Reads at once on the calling thread. Headless worlds on a virtual clock pass it: a picture is then in place
    /// within the frame that asked for it, instead of whenever a pool thread gets to the file, which no frame
    /// count can wait for and which would post to a loop that may have stopped running.
    /// </summary>
    public static Task<byte[]> ReadAtOnce(string file, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(File.ReadAllBytes(file));
    }

    public string Root { get; }

    /// <summary>Pictures currently loaded.</summary>
    public int LoadedCount => _pictures.Count(p => p.Value.Sprite is not null);

    /// <summary>The text of "Configs/bots_emotions" (Configs/bots_emotions.json).</summary>
    public string LoadText(string path) => File.ReadAllText(ResolveFile(path, s_textExtensions));

    public Task<string> LoadTextAsync(string path, CancellationToken cancellationToken = default) =>
        File.ReadAllTextAsync(ResolveFile(path, s_textExtensions), cancellationToken);

    public bool Exists(string path) => TryResolve(path, s_pictureExtensions.Concat(s_textExtensions).ToArray(), out _);

    /// <summary>Makes <paramref name="template"/> loadable under a resource path such as "Prefabs/BlankCard".</summary>
    public void RegisterTemplate(string path, ITemplate template)
    {
        if (!_templates.TryAdd(Normalize(path), template))
            throw new InvalidOperationException($"A template is already registered under '{path}'.");
    }

    public ITemplate LoadTemplate(string path) =>
        _templates.TryGetValue(Normalize(path), out var template)
            ? template
            : throw new KeyNotFoundException($"No template is registered under '{path}'.");

    /// <summary>The full file path of a resource path, with or without its extension; refused naming it when absent.</summary>
    public string ResolveFile(string path, IReadOnlyList<string> extensions) =>
        TryResolve(path, extensions, out var file)
            ? file
            : throw new FileNotFoundException($"Resource '{path}' was not found under {Root}.", Path.Combine(Root, path));

    private bool TryResolve(string path, IReadOnlyList<string> extensions, out string file)
    {
        var relative = Normalize(path);
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        // Resource paths stay inside the root, whatever dots they hold.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path '{path}' leads outside the resources.", nameof(path));
        file = full;
        if (Path.HasExtension(full) && File.Exists(full))
            return true;
        foreach (var extension in extensions)
        {
            file = full + extension;
            if (File.Exists(file))
                return true;
        }

        return false;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
