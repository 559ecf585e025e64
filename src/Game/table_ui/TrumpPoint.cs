using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>Where the trump lies under the stock; hiding it throws the old trump card away.</summary>
public sealed class TrumpPoint : Component
{
    protected override void OnDisable()
    {
        // The next game builds a fresh trump card rather than reusing this one.
        if (Object.ChildCount > 0)
            Object.GetChild(0).Destroy();
    }
}
