using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.Rendering;

/// <summary>
/// The orthographic camera looking along the depth axis. Screen points are design-screen pixels,
/// origin bottom-left, y up; at the default size one world unit is 100 of them.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5.4f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value, nameof(OrthographicSize));
            _orthographicSize = value;
            MarkChanged();
        }
    }

    public Color BackgroundColor { get; set; } = new(0.1f, 0.35f, 0.2f);

    public Vector2 DesignSize { get; set; } = Viewport.DefaultDesignSize;

    /// <summary>Design pixels per world unit.</summary>
    public float PixelsPerUnit => DesignSize.Y / 2 / _orthographicSize;

    /// <summary>The first alive camera of the scene, or null.</summary>
    public static Camera? Main(Scene scene) => scene.FindAll<Camera>().FirstOrDefault(c => c.Enabled);

    /// <summary>The world point seen at a screen point; z of the result is <paramref name="screen"/>.Z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var centre = Object.Position;
        var xy = new Vector2(centre.X, centre.Y) + (new Vector2(screen.X, screen.Y) - DesignSize / 2) / PixelsPerUnit;
        return new Vector3(xy, screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var world = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The world point under a window pixel (top-left origin) of a window of <paramref name="windowSize"/>.</summary>
    public Vector2 WindowToWorldPoint(Vector2 window, Vector2 windowSize)
    {
        var design = new Viewport(DesignSize, windowSize).WindowToDesign(window);
        return ScreenToWorldPoint(new Vector2(design.X, DesignSize.Y - design.Y));
    }

    /// <summary>The screen point where a world point is seen; z carries the world depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var centre = Object.Position;
        var xy = (new Vector2(world.X, world.Y) - new Vector2(centre.X, centre.Y)) * PixelsPerUnit + DesignSize / 2;
        return new Vector3(xy, world.Z);
    }

    /// <summary>A world point in the backend's design space (top-left origin, y down).</summary>
    internal Vector2 WorldToDesign(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return new Vector2(screen.X, DesignSize.Y - screen.Y);
    }
}
