/*
 * Checks that one data folder serves one running copy at a time. The first test holds the lock
 * itself and runs the game in the same process, comparing the folder before and after; the second
 * uses real processes and kills the holder.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    /// <summary>
    /// Maps each file directly in the folder to its size, write time and contents.
    /// </summary>
    private static Dictionary<string, (long Length, DateTime Written, byte[] Bytes)> Snapshot(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => f, f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f), File.ReadAllBytes(f)));

    [Fact]
    public void A_second_copy_on_a_folder_in_use_exits_1_with_one_line_and_changes_nothing_there()
    {
        using var dir = new TempDir();
        // A complete first run fills the folder, so the snapshot has files to compare.
        Assert.Equal(0, GameHost.Run(["--headless", "--frames", "2", "--data-dir", dir.Path], TextWriter.Null, TextWriter.Null));
        var before = Snapshot(dir.Path);

        // The test plays the other copy. The lock is released at the end of this block, before the
        // last run needs it.
        using (var held = FileLock.TryAcquire(dir.File(DataFolder.LockFileName)))
        {
            Assert.NotNull(held);
            var stderr = new StringWriter();
            int code = GameHost.Run(["--headless", "--frames", "2", "--data-dir", dir.Path], TextWriter.Null, stderr);
            Assert.Equal(GameHost.ExitFailure, code);
            // An exact match, so any extra line on stderr fails.
            Assert.Equal("Burrowkeeps: the data folder '" + dir.Path + "' is in use by another running Burrowkeeps" + Environment.NewLine, stderr.ToString());
        }
        var after = Snapshot(dir.Path);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, state) in before)
        {
            Assert.Equal(state.Bytes, after[file].Bytes);
            // Catches a file rewritten with the same bytes.
            Assert.Equal(state.Written, after[file].Written);
        }

        // Once the other copy is gone the folder can be used again.
        Assert.Equal(0, GameHost.Run(["--headless", "--frames", "2", "--data-dir", dir.Path], TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void The_lock_is_between_processes_and_goes_with_the_process_that_held_it()
    {
        using var dir = new TempDir();
        // Without --frames this copy keeps running until it is killed.
        using var first = GameProcess.Start(["--headless", "--data-dir", dir.Path], window: false, out var output);
        // Without this wait the second copy could take the lock first.
        GameProcess.WaitUntilStarted(first, dir.Path, output);
        var second = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("is in use by another running Burrowkeeps", second.Output);

        first.Kill();
        // Kill does not wait for the process to end, and the lock is held until it has.
        first.WaitForExit();
        var third = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        Assert.True(third.ExitCode == 0, third.Output);
    }
}
