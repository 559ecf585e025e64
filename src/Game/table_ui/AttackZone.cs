using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>Marks the table's attack area: a card dropped over a collider carrying it is played as an attack.</summary>
public sealed class AttackZone : Component;
