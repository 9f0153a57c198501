using System.Text.RegularExpressions;
using Burrowkeeps.Testing;

namespace Burrowkeeps.Tests;

/// <summary>
/// The native executable `dotnet run` starts plays as the assembly on the .NET runtime does: the same
/// self-played game from the same seed, line for line (its save's JSON lists, the services' receipts and
/// queues, the behaviour trees and tables all go through code the native compiler must have kept).
/// </summary>
public sealed class NativeBuildTests
{
    [NativeFact]
    public void TheNativeExecutablePlaysAsTheRuntimeBuildDoes()
    {
        using var nativeDir = new TempDir();
        using var runtimeDir = new TempDir();
        string[] args = ["--headless", "--autoplay", "600", "--seed", "3"];
        var native = GameProcess.Run([.. args, "--data-dir", nativeDir.Path], executable: NativeGame.Path!);
        var runtime = GameProcess.Run([.. args, "--data-dir", runtimeDir.Path]);

        Assert.True(native.ExitCode == 0, "the native executable failed:\n" + native.Output);
        Assert.Equal(0, runtime.ExitCode);
        Assert.DoesNotContain("Exception", native.Output, StringComparison.Ordinal);
        Assert.Contains("Autoplay: 600 s played", native.Output, StringComparison.Ordinal);
        // The game's own lines; the simulated services answer on the wall clock, so theirs may differ between any two runs.
        Assert.Equal(Lines(runtime.Output, runtimeDir.Path), Lines(native.Output, nativeDir.Path));
    }

    private static List<string> Lines(string output, string dataDir)
    {
        var lines = output.Replace(dataDir, "DATA", StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains(" TQSDKBundle/", StringComparison.Ordinal))
            // The managed heap's size is the runtime's own business, and the runs start at different moments.
            .Select(l => Regex.Replace(l.TrimEnd('\r'), @", managed heap .*$", ""))
            .Select(l => Regex.Replace(l, @"moves with the frames from .*$", "moves with the frames"))
            .ToList();
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }
}

/// <summary>
/// A test of the native executable: skipped where the machine could not build one (no C linker), but
/// never in CI, whose machine has one: there a missing executable is a broken build.
/// </summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (NativeGame.Path is null && !ci)
            Skip = "no native executable was built (it needs clang or gcc): the runtime build is tested";
    }
}
