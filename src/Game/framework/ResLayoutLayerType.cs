namespace Burrowkeeps.Game;

/// <summary>The direction in which the layers of a pile grow.</summary>
public enum ResLayoutLayerType
{
    /// <summary>Layers stack along y; rows run along z.</summary>
    Y = 0,
    /// <summary>Layers follow each other along -z; rows stack along y.</summary>
    Z = 1,
}
