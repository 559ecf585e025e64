namespace Durak.AssetGen.Faces;

public static class PortraitSet
{
    public static void Generate(AssetOutput output)
    {
    }
}
