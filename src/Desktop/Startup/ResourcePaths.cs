namespace Durak.Desktop.Startup;

/// <summary>Where the shipped pictures, sounds and fonts are: Resources/ beside the executable.</summary>
public sealed class ResourcePaths(string root)
{
    public static ResourcePaths BesideExecutable() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public string Root { get; } = root;
    public string Fonts => Path.Combine(Root, "Fonts");
    public string Sounds => Path.Combine(Root, "Sounds");
    public string Images => Path.Combine(Root, "Images");

    public string WindowIcon => Path.Combine(Root, "icon.png");

    public string Font(string name) => Path.Combine(Fonts, name + ".ttf");
}
