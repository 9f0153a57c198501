using System.Diagnostics;
using System.Globalization;
using Burrowkeeps.Engine.Storage;
using Child = Burrowkeeps.StoreCrashChild.Program;

namespace Burrowkeeps.Engine.Tests;

public sealed class SqliteStoreCrashTests : StoreTestBase
{
    private const int KeyCount = 600;

    /// <summary>
    /// A process killed with SIGKILL in the middle of its flushes leaves a database that opens, passes the
    /// integrity check and holds one whole flush: every key at the same value, no older than the last
    /// flush the process reported as committed. Three rounds on the same file, so that each child also
    /// opens what the previous kill left behind.
    /// </summary>
    [Fact]
    public async Task A_killed_process_leaves_its_last_committed_flush_whole()
    {
        foreach (int commits in new[] { 3, 11, 25 })
        {
            int lastCommitted = await RunChildAndKill(commits);

            Assert.Equal("ok", IntegrityOf(DbPath));
            using var store = SqliteKeyValueStore.Open(DbPath);
            Assert.Equal(0, LogSink.ErrorCount);
            Assert.Equal(KeyCount, store.Count);
            int batch = store.GetInt(Child.KeyName(0), -1);
            Assert.True(batch >= lastCommitted, $"the store holds flush {batch}, but {lastCommitted} was reported committed");
            for (int k = 0; k < KeyCount; k++)
            {
                string key = Child.KeyName(k);
                switch (k % 3)
                {
                    case 0: Assert.Equal(batch, store.GetInt(key, -1)); break;
                    case 1: Assert.Equal(batch, store.GetFloat(key, -1f)); break;
                    default: Assert.Equal(batch.ToString(CultureInfo.InvariantCulture), store.GetString(key)); break;
                }
            }
        }
    }

    private async Task<int> RunChildAndKill(int commits)
    {
        string childDll = Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.StoreCrashChild.dll");
        Assert.True(File.Exists(childDll), childDll);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add(DbPath);
        start.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));

        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        int lastCommitted = 0;
        try
        {
            while (lastCommitted < commits)
            {
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                if (line is null) Assert.Fail("the child ended early: " + await stderr);
                Assert.StartsWith("committed ", line);
                lastCommitted = int.Parse(line["committed ".Length..], CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // Process.Kill sends SIGKILL on Linux: no handler, no flush, no close.
            child.Kill();
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
        }
        Assert.Equal("", await stderr);
        Assert.Equal(128 + 9, child.ExitCode); // ended by SIGKILL, not by itself
        return lastCommitted;
    }
}
