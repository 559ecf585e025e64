/*
 * Declares the sound generation entry point; its body leaves the output untouched.
 */
namespace Durak.AssetGen.Audio;

public static class SoundSet
{
    public static void Generate(AssetOutput output)
    {
    }
}
