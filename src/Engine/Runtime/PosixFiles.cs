using System.Runtime.InteropServices;
using System.Text;

namespace Burrowkeeps.Engine;

/// <summary>
/// The two things of the C library that .NET's file streams do not give: a file opened in append mode
/// (every write lands at the end, whoever else writes the file) and an advisory lock that the
/// operating system lets go when the process dies. Linux only; elsewhere callers use their fallback.
/// </summary>
internal static partial class PosixFiles
{
    public static bool Available => OperatingSystem.IsLinux();

    private const int O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EINTR = 4, EWOULDBLOCK = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    public static int OpenForAppend(string path) => Check(Open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, Convert.ToInt32("644", 8)), path);

    public static int OpenForLock(string path) => Check(Open(path, O_RDWR | O_CREAT | O_CLOEXEC, Convert.ToInt32("644", 8)), path);

    /// <summary>True when the lock was taken; false when another open file holds it.</summary>
    public static bool TryLockExclusive(int fd, string path)
    {
        while (Flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            if (errno == EWOULDBLOCK) return false;
            throw new IOException("cannot lock " + path + ": " + Marshal.GetPInvokeErrorMessage(errno));
        }
        return true;
    }

    /// <summary>Writes all the bytes; in append mode a single call, so one line is never split by another writer.</summary>
    public static unsafe void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
    {
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = Write(fd, start + done, (nuint)(bytes.Length - done));
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    throw new IOException("cannot write " + path + ": " + Marshal.GetPInvokeErrorMessage(errno));
                }
                done += (int)n;
            }
        }
    }

    public static void CloseFile(int fd)
    {
        if (fd >= 0) Close(fd);
    }

    private static int Check(int fd, string path)
    {
        if (fd >= 0) return fd;
        int errno = Marshal.GetLastPInvokeError();
        string message = Marshal.GetPInvokeErrorMessage(errno);
        // The messages callers show are the ones .NET's own file errors give.
        if (errno == 13 || errno == 1 || errno == 30) throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied: " + message);
        throw new IOException("cannot open " + path + ": " + message);
    }
}

/// <summary>
/// An exclusive advisory lock on a file, held until disposed or until the process ends (the
/// operating system releases it even after a crash or a kill, so there is no stale lock to clean).
/// </summary>
public sealed class FileLock : IDisposable
{
    private int _fd = -1;
    private FileStream? _stream;

    private FileLock(string path) => Path = path;

    public string Path { get; }

    /// <summary>The lock, or null when another process (or another open of the file here) holds it.</summary>
    public static FileLock? TryAcquire(string path)
    {
        var taken = new FileLock(path);
        if (PosixFiles.Available)
        {
            taken._fd = PosixFiles.OpenForLock(path);
            if (PosixFiles.TryLockExclusive(taken._fd, path)) return taken;
            taken.Dispose();
            return null;
        }
        try
        {
            taken._stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return taken;
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose()
    {
        PosixFiles.CloseFile(_fd);
        _fd = -1;
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>A file opened for appending whole lines: each line is one write at the end of the file.</summary>
internal sealed class AppendOnlyFile : IDisposable
{
    private readonly string _path;
    private int _fd = -1;
    private readonly FileStream? _stream;

    public AppendOnlyFile(string path)
    {
        _path = path;
        if (PosixFiles.Available) _fd = PosixFiles.OpenForAppend(path);
        else _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    public void WriteLine(string line) => WriteLine(line.AsSpan());

    public void WriteLine(ReadOnlySpan<char> line)
    {
        int count = Encoding.UTF8.GetByteCount(line) + 1;
        byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(count);
        try
        {
            int n = Encoding.UTF8.GetBytes(line, buffer);
            buffer[n] = (byte)'\n';
            if (_stream is not null)
            {
                _stream.Seek(0, SeekOrigin.End);
                _stream.Write(buffer, 0, count);
                _stream.Flush();
            }
            else
            {
                if (_fd < 0) throw new ObjectDisposedException(_path);
                PosixFiles.WriteAll(_fd, buffer.AsSpan(0, count), _path);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Dispose()
    {
        PosixFiles.CloseFile(_fd);
        _fd = -1;
        _stream?.Dispose();
    }
}
