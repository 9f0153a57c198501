using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Bench;

/// <summary>
/// One flush of 2,000 dirty keys (ints, floats and texts, as a save holds them) into a database on
/// disk. Every iteration writes a fresh set of values first, so each flush has all 2,000 rows to write.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class StoreFlushBench
{
    public const int KeyCount = 2000;

    private sealed class Config : ManualConfig
    {
        // One flush per iteration: the setup before it is what makes the keys dirty. In process,
        // because the flush is disk-bound and the bench needs no generated host project.
        public Config() => AddJob(Job.ShortRun.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(5)
            .WithIterationCount(30).WithToolchain(InProcessEmitToolchain.Instance)).WithArtifactsPath(BenchTarget.ArtifactsPath);
    }

    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private string[] _keys = [];
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        _folder = Path.Combine(Path.GetTempPath(), "bk-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteKeyValueStore.Open(Path.Combine(_folder, "save.db"));
        _keys = new string[KeyCount];
        for (int k = 0; k < KeyCount; k++) _keys[k] = "100_Building_" + k + "_Level";
        WriteValues();
        _store.Flush();
    }

    [IterationSetup]
    public void WriteValues()
    {
        _round++;
        for (int k = 0; k < KeyCount; k++)
        {
            switch (k % 4)
            {
                case 0:
                case 1: _store.SetInt(_keys[k], _round * KeyCount + k); break;
                case 2: _store.SetFloat(_keys[k], _round + k * 0.5f); break;
                default: _store.SetString(_keys[k], (_round * 1.5e17 + k).ToString("R", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }

    [Benchmark]
    public int Flush()
    {
        _store.Flush();
        if (_store.DirtyCount != 0) throw new InvalidOperationException("the flush left keys dirty");
        return KeyCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
