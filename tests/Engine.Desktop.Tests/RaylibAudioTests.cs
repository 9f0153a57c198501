/*
 * Exercises whichever audio back end the machine allows, real or silent, through the same calls,
 * so the test passes with or without a sound device. Each test instance writes a short tone to a
 * uniquely named temporary file and deletes it afterwards. The log is captured to check that the
 * choice is reported once.
 */
namespace Burrowkeeps.Engine.Desktop.Tests;

public sealed class RaylibAudioTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly string _wav = Path.Combine(Path.GetTempPath(), "bk-audio-" + Guid.NewGuid().ToString("N") + ".wav");

    public RaylibAudioTests()
    {
        _ = new EngineLoop();
        Log.SetSinks(_log);
        WriteTone(_wav, 0.2f);
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        File.Delete(_wav);
    }

    /// <summary>
    /// Writes a 16-bit mono PCM WAV by hand. For 0.2 s, n is 4410 samples, so the data chunk holds
    /// 8820 bytes and the RIFF size is 36 + 8820 = 8856. The sizes must match the samples written.
    /// </summary>
    private static void WriteTone(string path, float seconds)
    {
        int rate = 22050, n = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
    }

    [Fact]
    public void The_back_end_is_chosen_with_one_log_line_and_plays_or_stays_silent()
    {
        using var backend = RaylibAudio.CreateOrSilent();
        Assert.Equal(1, _log.Count("Audio:"));
        var clip = new AudioClip("tone", _wav, 0.2f, 22050, 1);
        // Either way the calls are safe: overlapping one-shots, a looping stream, stop.
        for (int i = 0; i < 10; i++) backend.PlayOneShot(clip, 0.5f);
        // The stream is addressed by the number 1 in the calls below. It loops, so the short tone
        // cannot run out before the playing check.
        backend.PlayStream(1, clip, loop: true, 0.5f);
        backend.Update();
        Assert.True(backend.IsStreamPlaying(1));
        backend.SetStreamVolume(1, 0f);
        backend.StopStream(1);
        backend.Update();
        Assert.False(backend.IsStreamPlaying(1));
        Assert.Equal(0.2f, backend.GetLength(clip), 2);
        if (backend is not RaylibAudio) Assert.IsType<SilentAudio>(backend);
    }
}
