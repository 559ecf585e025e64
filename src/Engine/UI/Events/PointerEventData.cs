using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI.Events;

/// <summary>What a pointer handler is told. Positions are design-screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press, while the button is down.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag calls, once a drag began.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The topmost object under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }
}
