using System.Numerics;

namespace Durak.Game.Menus;

/// <summary>The menu's coin counter as the reward screens use it: coins fly from a point to the counter.</summary>
public interface IMainMenuCoins
{
    /// <summary>Flies <paramref name="value"/> coins from <paramref name="startPosition"/> (world) at <paramref name="scale"/> and counts them in.</summary>
    void Add(int value, Vector3 startPosition, float scale);

    /// <summary>Keeps the counter on its number while a credit is waiting for the backend, so its coins count in once, when they fly.</summary>
    IDisposable Hold() => NoHold.Instance;

    private sealed class NoHold : IDisposable
    {
        public static readonly NoHold Instance = new();

        public void Dispose()
        {
        }
    }
}
