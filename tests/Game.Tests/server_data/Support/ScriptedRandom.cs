namespace Durak.Game.Tests.ServerData.Support;

/// <summary>Hands out the given draws in order (for NextDouble), then repeats the last one.</summary>
public sealed class ScriptedRandom(params double[] draws) : Random
{
    private int _next;

    public override double NextDouble() => draws[Math.Min(_next++, draws.Length - 1)];

    public override int Next(int maxValue) => (int)(NextDouble() * maxValue);
}
