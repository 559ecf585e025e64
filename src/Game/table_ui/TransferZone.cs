using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>Marks the table's transfer zone, the drop target for passing an attack on.</summary>
public sealed class TransferZone : Component;
