using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>The visible drop zone on the table: the standard one for three or more players, the one-on-one one for two.</summary>
public sealed class AttackZoneUI : Component
{
    /// <summary>Shows (or hides) the zone that suits the table: <paramref name="standartZone"/> for three or more players.</summary>
    public void Show(bool value, bool standartZone = true)
    {
    }
}
