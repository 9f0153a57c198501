namespace Burrowkeeps.Testing;

/// <summary>
/// The game's native executable, as a Release build makes it beside the game project
/// (src/Burrowkeeps/bin/&lt;configuration&gt;/&lt;framework&gt;/native/) and `dotnet run` starts it; none where
/// the machine could not build one, or where it is older than the game's assembly built beside it.
/// </summary>
internal static class NativeGame
{
    public static string? Path { get; } = Find();

    private static string? Find()
    {
        // This program runs from <project>/bin/<configuration>/<framework>/.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/', '\\'));
        var configuration = framework.Parent;
        var root = framework;
        while (root is not null && !File.Exists(System.IO.Path.Combine(root.FullName, "Burrowkeeps.sln"))) root = root.Parent;
        if (root is null || configuration is null) return null;
        string output = System.IO.Path.Combine(root.FullName, "src", "Burrowkeeps", "bin", configuration.Name, framework.Name);
        string exe = System.IO.Path.Combine(output, "native", OperatingSystem.IsWindows() ? "Burrowkeeps.exe" : "Burrowkeeps");
        string dll = System.IO.Path.Combine(output, "Burrowkeeps.dll");
        if (!File.Exists(exe) || !File.Exists(dll)) return null;
        return File.GetLastWriteTimeUtc(exe) >= File.GetLastWriteTimeUtc(dll) ? exe : null;
    }
}
