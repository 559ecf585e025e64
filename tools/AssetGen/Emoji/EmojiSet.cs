/*
 * Declares a static Generate entry point that takes the asset output.
 */
namespace Durak.AssetGen.Emoji;

public static class EmojiSet
{
    public static void Generate(AssetOutput output)
    {
    }
}
