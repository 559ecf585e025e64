using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI;

/// <summary>Overrides a child's preferred size in a layout group (negative: not set), or takes it out of the layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }

    public Vector2 PreferredSize
    {
        get
        {
            var size = Object.Rect?.Size ?? Vector2.Zero;
            return new Vector2(PreferredWidth >= 0 ? PreferredWidth : size.X, PreferredHeight >= 0 ? PreferredHeight : size.Y);
        }
    }
}
