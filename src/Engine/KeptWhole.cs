namespace Burrowkeeps.Engine;

/// <summary>
/// Why reflection over the game's own types is safe in its native executable: the native build keeps
/// the game's assemblies whole (nothing of them is trimmed away), so every type found by name, every
/// public field and every parameterless constructor that reflection asks for is there.
/// </summary>
public static class KeptWhole
{
    public const string Reason = "the game's own assemblies are kept whole in its native build: their types, fields and constructors are all there";
}
