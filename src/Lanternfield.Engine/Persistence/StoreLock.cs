using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Lanternfield.Engine.Persistence;

/// <summary>
/// One game per store: an OS lock on <c>prefs.db.lock</c> beside the store, held while the game runs. The lock
/// file also names the process holding it. The OS drops the lock when that process ends, however it ends,
/// so a lock file left by a killed game never blocks the next start. The file itself is never deleted:
/// deleting a lock file lets two games each lock a different file under the same name.
/// </summary>
public sealed partial class StoreLock : IDisposable
{
    public const string Suffix = ".lock";

    // The locked byte lies past the process id, so the id stays readable where locks are mandatory.
    private const long LockedOffset = 1 << 16;

    private FileStream? _stream;

    private StoreLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public enum Outcome
    {
        Taken,
        /// <summary>Another game holds it.</summary>
        Held,
        /// <summary>The lock file cannot be made or opened (a read-only folder, for one).</summary>
        Unavailable,
    }

    /// <summary>The lock file's full path.</summary>
    public string Path { get; }

    public static string PathFor(string storePath) => System.IO.Path.GetFullPath(storePath) + Suffix;

    /// <summary>The player's words for why the lock file could not be made, from <see cref="TryTake"/>'s problem.</summary>
    public static string Describe(string? problem) =>
        problem is not null && (problem.Contains("Read-only file system", StringComparison.Ordinal) || problem.Contains("denied", StringComparison.OrdinalIgnoreCase))
            ? "the save folder is read-only"
            : "the save folder cannot be written";

    /// <summary>
    /// Takes the lock of the store at <paramref name="storePath"/> without waiting. On <see cref="Outcome.Held"/>,
    /// <paramref name="holderPid"/> is the other game's process id when it could be read; on
    /// <see cref="Outcome.Unavailable"/>, <paramref name="problem"/> says why.
    /// </summary>
    public static Outcome TryTake(string storePath, out StoreLock? taken, out int? holderPid, out string? problem)
    {
        taken = null;
        holderPid = null;
        problem = null;
        string path = PathFor(storePath);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }

        bool locked;
        try
        {
            locked = TryLock(stream);
        }
        catch (IOException e)
        {
            stream.Dispose();
            problem = e.Message;
            return Outcome.Unavailable;
        }
        if (!locked)
        {
            holderPid = ReadPid(stream);
            stream.Dispose();
            return Outcome.Held;
        }

        try
        {
            stream.SetLength(0);
            byte[] text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk may refuse the id; the lock itself still holds.
        }
        taken = new StoreLock(path, stream);
        return Outcome.Taken;
    }

    private static int? ReadPid(FileStream stream)
    {
        try
        {
            var buffer = new byte[32];
            stream.Position = 0;
            int n = stream.Read(buffer);
            string text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static bool TryLock(FileStream stream)
    {
        if (OperatingSystem.IsLinux())
        {
            // An open-file-description lock: unlike FileStream.Lock's process-wide record locks, it also
            // keeps out a second store of the same process, and closing another handle to the file does not drop it.
            var request = new FileLockRequest { Type = WriteLock, Whence = 0, Start = LockedOffset, Length = 1 };
            if (SetLock(stream.SafeFileHandle, OpenFileDescriptionSetLock, ref request) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno is EAgain or EAccess) return false;
            if (errno != EInvalid) throw new IOException($"the lock could not be taken (error {errno})");
            // EINVAL: a kernel without these locks; the record lock below still keeps other processes out.
        }
        if (OperatingSystem.IsMacOS()) return true;
        try
        {
            stream.Lock(LockedOffset, 1);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private const int OpenFileDescriptionSetLock = 37;   // F_OFD_SETLK
    private const short WriteLock = 1;                   // F_WRLCK
    private const int EAccess = 13, EAgain = 11, EInvalid = 22;

    [StructLayout(LayoutKind.Sequential)]
    private struct FileLockRequest
    {
        public short Type;
        public short Whence;
        public long Start;
        public long Length;
        public int Pid;
    }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int SetLock(SafeFileHandle fd, int command, ref FileLockRequest request);
}
