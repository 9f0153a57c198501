using Burrowkeeps.Engine;

namespace Burrowkeeps.Tests;

/// <summary>The start-up's compilation profile in the cache folder is kept by one copy of the game at a time.</summary>
public sealed class StartupProfileTests
{
    [Fact]
    public void Only_the_copy_holding_the_claim_reads_and_writes_the_profile()
    {
        using var cache = new TempDir();
        string folder = Path.Combine(cache.Path, "burrowkeeps");
        Directory.CreateDirectory(folder);
        string profile = Path.Combine(folder, StartupProfile.FileName);

        // Another copy of the game holds the claim: this one starts without the profile and leaves it alone.
        using (var other = FileLock.TryAcquire(Path.Combine(folder, StartupProfile.ClaimFileName)))
        {
            Assert.NotNull(other);
            Assert.Equal(0, RunHeadless(cache.Path));
            Assert.False(File.Exists(profile));
        }
        Assert.Equal(0, RunHeadless(cache.Path));
        Assert.True(File.Exists(profile));
    }

    private static int RunHeadless(string cacheHome)
    {
        using var data = new TempDir();
        return GameProcess.Run(["--headless", "--frames", "2", "--data-dir", data.Path],
            environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cacheHome }).ExitCode;
    }
}
