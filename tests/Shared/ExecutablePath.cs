namespace Burrowkeeps.Testing;

/// <summary>Finds a program on PATH, as a shell would; shared by the test projects that start programs.</summary>
internal static class ExecutablePath
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
