using Durak.Engine.Raylib.Platform;
using Durak.Engine.Settings;

namespace Durak.Desktop.Startup;

/// <summary>
/// Whether the window is made with 4× multisampling. It must be asked for before the window exists, but
/// what draws is known only after: a graphics card smooths the edges almost for free, a software renderer
/// (llvmpipe) pays for every sample. So each launch stores what drew it, and the next one decides by that;
/// the first launch goes without. A choice given with --msaa is kept and wins.
/// </summary>
public static class MultisampleSetting
{
    /// <summary>1 on, 0 off, as the player chose; absent: decided by the renderer.</summary>
    public const string MSAA_KEY = "msaa";

    /// <summary>1 when the last launch was drawn by a software renderer, 0 by a graphics card.</summary>
    public const string SOFTWARE_GL_KEY = "software_gl";

    public static bool Wanted(IStoredSettings settings)
    {
        if (settings.HasKey(MSAA_KEY))
            return settings.GetInt(MSAA_KEY, 0) == 1;
        return settings.GetInt(SOFTWARE_GL_KEY, 1) == 0;
    }

    /// <summary>Keeps what drew this launch; an unknown renderer changes nothing.</summary>
    public static void Remember(IStoredSettings settings, string? renderer)
    {
        if (renderer is not null)
            settings.SetInt(SOFTWARE_GL_KEY, GlRenderer.IsSoftware(renderer) ? 1 : 0);
    }
}
