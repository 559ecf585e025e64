namespace BaseDurak.UI;

public enum ControlCardState
{
    None = 0,

    /// <summary>A card follows the pointer.</summary>
    Drag = 1,

    /// <summary>The pointer is down on a card and the card is lifted.</summary>
    Select = 2,
}
