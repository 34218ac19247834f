namespace TimberIsles.Engine.Storage;

/// <summary>
/// An exclusive lock on a file beside the save, held for the store's lifetime, so that two copies of
/// the game never write one save. On Linux and macOS .NET takes an advisory flock for
/// <see cref="FileShare.None"/>, which the OS drops when the process dies, however it dies.
/// The lock file itself stays; deleting it on exit would let a third process lock a file that is gone.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    // EWOULDBLOCK on Linux, on macOS, and Windows' sharing and lock violations.
    static readonly int[] ConflictCodes = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    readonly FileStream _stream;

    SaveLock(FileStream stream) => _stream = stream;

    public static string LockPathFor(string savePath) => savePath + ".lock";

    /// <exception cref="SaveInUseException">Someone else holds the lock.</exception>
    public static SaveLock Acquire(string savePath)
    {
        try
        {
            return new SaveLock(new FileStream(LockPathFor(savePath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && Array.IndexOf(ConflictCodes, e.HResult) >= 0)
        {
            throw new SaveInUseException(savePath, e);
        }
    }

    public void Dispose() => _stream.Dispose();
}
