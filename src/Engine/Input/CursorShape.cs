namespace Durak.Engine.Input;

/// <summary>The pointer shapes the game asks the window for.</summary>
public enum CursorShape
{
    Default,

    /// <summary>A hand: what is under the pointer can be taken or pressed.</summary>
    PointingHand,
}
