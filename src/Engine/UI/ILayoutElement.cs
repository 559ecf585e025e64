using System.Numerics;

namespace Durak.Engine.UI;

/// <summary>A component that knows the size it would like in a layout.</summary>
public interface ILayoutElement
{
    Vector2 PreferredSize { get; }
}
