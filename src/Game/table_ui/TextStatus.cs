namespace BaseDurak.UI;

/// <summary>The one word a seat's avatar shows over its darkened portrait.</summary>
public enum TextStatus
{
    None = 0,
    Beaten = 1,
    Pass = 2,
    Take = 3,
    Win = 4,
}
