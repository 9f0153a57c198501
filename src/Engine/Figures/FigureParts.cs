namespace Burrowkeeps.Engine.Figures;

/// <summary>The chunky meshes that hang on a figure's bones.</summary>
internal static class FigureParts
{
    public static void Add(Figure figure) { }
}
