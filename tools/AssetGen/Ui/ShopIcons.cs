namespace Durak.AssetGen.Ui;

public static class ShopIcons
{
    public static void Generate(AssetOutput output, Fonts fonts)
    {
    }
}
