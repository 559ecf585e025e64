namespace Durak.Engine.Timing;

/// <summary>The time source of a <see cref="MainLoop"/>, in milliseconds since the loop's epoch.</summary>
public interface ILoopClock
{
    double NowMs { get; }
}
