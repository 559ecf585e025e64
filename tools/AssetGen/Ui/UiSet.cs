namespace Durak.AssetGen.Ui;

public static class UiSet
{
    public static void Generate(AssetOutput output, Fonts fonts)
    {
    }
}
