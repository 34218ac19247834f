using System.Runtime.InteropServices;

namespace TimberIsles.Engine.Storage;

/// <summary>
/// Exclusive locks held for the store's lifetime, so that two copies of the game never write one
/// save. One is on a file beside the save, taken before the save is looked at (it may be missing or
/// about to be moved aside): on Linux and macOS .NET takes an advisory flock for
/// <see cref="FileShare.None"/>, which the OS drops when the process dies, however it dies. The
/// other is on the save file itself, so that it belongs to the file and not to the name it was
/// reached by: a symbolic or hard link to a save in use is refused too. That one is an open-file
/// record lock (Linux) on one byte far past any offset SQLite locks, so it meets neither SQLite's
/// locks nor anyone merely reading the file. The lock file stays; deleting it on exit would let a
/// third process lock a file that is gone.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    // EWOULDBLOCK on Linux, on macOS, and Windows' sharing and lock violations.
    static readonly int[] ConflictCodes = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    readonly string _savePath;
    readonly FileStream? _byName;
    FileStream? _onFile;

    SaveLock(string savePath, FileStream? byName)
    {
        _savePath = savePath;
        _byName = byName;
    }

    public static string LockPathFor(string savePath) => savePath + ".lock";

    /// <summary>Locks the name, then the save file when there is one.</summary>
    /// <exception cref="SaveInUseException">Someone else holds the save.</exception>
    public static SaveLock Acquire(string savePath)
    {
        // A lock just let go can linger for a moment: a process forked meanwhile (any child started
        // by any thread) shares the open file until it runs its program. A copy that really holds
        // the save does not let go within these few tries.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return TryAcquire(savePath);
            }
            catch (SaveInUseException) when (attempt < ConflictTries)
            {
                Thread.Sleep(ConflictWaitMs);
            }
        }
    }

    const int ConflictTries = 10;
    const int ConflictWaitMs = 20;

    static SaveLock TryAcquire(string savePath)
    {
        var saveLock = new SaveLock(savePath, Open(LockPathFor(savePath), FileMode.OpenOrCreate, FileAccess.ReadWrite, savePath));
        try
        {
            saveLock.HoldFile();
        }
        catch
        {
            saveLock.Dispose();
            throw;
        }
        return saveLock;
    }

    /// <summary>
    /// Locks the file now at the save's path: when none was locked yet, or when opening put another
    /// file there (<paramref name="replaced"/>: a restored backup or a fresh save after a damaged one).
    /// The file once locked is never unlocked while SQLite may have it open: closing a descriptor
    /// drops that process's SQLite locks on the file.
    /// </summary>
    /// <exception cref="SaveInUseException">Another copy of the game holds the file.</exception>
    public void HoldFile(bool replaced = false)
    {
        if (_onFile is not null && !replaced)
            return;
        var previous = _onFile;
        _onFile = Open(_savePath, FileMode.Open, FileAccess.Read, _savePath);
        previous?.Dispose();
    }

    static FileStream? Open(string path, FileMode mode, FileAccess access, string savePath)
    {
        try
        {
            if (mode != FileMode.Open)
                return ByName(path, savePath);
            return OnFile(path, savePath);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && Array.IndexOf(ConflictCodes, e.HResult) >= 0)
        {
            throw new SaveInUseException(savePath, e);
        }
        catch (Exception e) when (mode == FileMode.Open && e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            // No save yet, or one this user cannot even read: opening it says what is wrong.
            return null;
        }
    }

    static FileStream? ByName(string path, string savePath)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e.GetType() == typeof(IOException) && Array.IndexOf(ConflictCodes, e.HResult) < 0))
        {
            // A read-only folder or file system: a save there cannot be written by anyone, and the
            // lock on the file itself still keeps a second copy out.
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (Exception again) when (again is FileNotFoundException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    static FileStream OnFile(string path, string savePath)
    {
        FileStream stream;
        var write = true;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && e.GetType() == typeof(IOException)))
        {
            // A file that cannot be written (read-only, immutable, on a read-only file system) gets a shared lock.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            write = false;
        }
        if (!RecordLock.TryTake(stream, write))
        {
            stream.Dispose();
            throw new SaveInUseException(savePath, new IOException("the save file is locked by another process"));
        }
        return stream;
    }

    public void Dispose()
    {
        _onFile?.Dispose();
        _byName?.Dispose();
    }
}

/// <summary>An open-file-description record lock (F_OFD_SETLK): held until the descriptor is closed or the process ends.</summary>
internal static class RecordLock
{
    const int SetOpenFileLock = 37;
    const short ReadLock = 0;
    const short WriteLock = 1;
    // Far beyond SQLite's lock bytes (at 1 GiB) and any real file's length.
    const long Offset = 0x4000_0000_0000_0000;

    [StructLayout(LayoutKind.Sequential)]
    struct Flock
    {
        public short Type;
        public short Whence;
        public long Start;
        public long Length;
        public int Pid;
    }

    /// <summary>False when another open file holds the lock; true when it is taken, or when the system has no such locks.</summary>
    /// <param name="write">An exclusive lock (the file is open for writing), or a shared one.</param>
    public static bool TryTake(FileStream stream, bool write)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        var request = new Flock { Type = write ? WriteLock : ReadLock, Whence = 0, Start = Offset, Length = 1 };
        try
        {
            if (fcntl((int)stream.SafeFileHandle.DangerousGetHandle(), SetOpenFileLock, ref request) == 0)
                return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        // EACCES or EAGAIN: held elsewhere. Anything else (an old kernel, a file system without locks): no lock to be had.
        var errno = Marshal.GetLastPInvokeError();
        return errno is not (11 or 13);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int fcntl(int fd, int cmd, ref Flock lk);
}
