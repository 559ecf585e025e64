/*
 * Holds the choices and colours that define one portrait, as an immutable record that PortraitSet
 * fills in and PortraitRenderer passes to each drawing step. Optional features default to absent,
 * and the optional colours to null.
 */
using SkiaSharp;

namespace Durak.AssetGen.Faces;

/// <summary>
/// A new value needs a case in Hair.Front, one in Hair.Back if it shows behind the head, and a
/// decision in PortraitRenderer on whether the ears lie over it.
/// </summary>
public enum HairStyle { Crop, SidePart, Buzz, BaldSides, Curly, Mohawk, Long, LongWavy, Bob, Bun, Afro, ShoulderLength }
public enum FacialHair { None, Stubble, Moustache, Beard, Goatee }
public enum Outfit { TShirt, Shirt, Suit, Hoodie, Sweater, Jacket, Blouse }
public enum Glasses { None, Round, Square, Sun }
public enum Hat { None, Cap, Beanie, Fedora }

/// <summary>Everything that makes one portrait: who the person looks like and what they wear.</summary>
public sealed record PortraitLook(
    string Key,
    SKColor Background,
    SKColor Skin,
    SKColor Hair,
    HairStyle HairStyle,
    SKColor Eyes,
    Outfit Outfit,
    SKColor Clothes,
    bool Feminine,
    FacialHair FacialHair = FacialHair.None,
    Glasses Glasses = Glasses.None,
    Hat Hat = Hat.None,
    SKColor? HatColor = null,
    SKColor? Lips = null,
    bool Earrings = false,
    bool Freckles = false,
    bool Wrinkles = false,
    SKColor? Accent = null);

public static class SkinTones
{
    public static readonly SKColor Fair = SKColor.Parse("#F8D9C2");
    public static readonly SKColor Light = SKColor.Parse("#F1C7A3");
    public static readonly SKColor Medium = SKColor.Parse("#D9A37A");
    public static readonly SKColor Tan = SKColor.Parse("#C08457");
    public static readonly SKColor Brown = SKColor.Parse("#915C3B");
    public static readonly SKColor Dark = SKColor.Parse("#6B4129");
}
