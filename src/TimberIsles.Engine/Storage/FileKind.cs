using System.Runtime.InteropServices;

namespace TimberIsles.Engine.Storage;

/// <summary>What a path names, as the file system says: only a regular file can be read or replaced as a save file.</summary>
public enum FileKindOf
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A FIFO, a device node or a socket: reading one can block forever or never end.</summary>
    Special,
}

/// <summary>Asks the file system what a path is without opening it (opening a FIFO blocks until a writer comes).</summary>
public static class FileKind
{
    const int AtCurrentDirectory = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 1;
    const int StatxBufferBytes = 256;
    const int ModeOffset = 28;

    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/>, what a link finally points to.</summary>
    public static FileKindOf Of(string path, bool followLinks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return Statx(path, followLinks);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library: the portable answer below.
            }
        }
        return Portable(path, followLinks);
    }

    /// <summary>True when <paramref name="path"/> (after its links) is a regular file.</summary>
    public static bool IsRegularFile(string path) => Of(path) == FileKindOf.Regular;

    static FileKindOf Statx(string path, bool followLinks)
    {
        var buffer = new byte[StatxBufferBytes];
        if (statx(AtCurrentDirectory, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            return FileKindOf.Missing;
        var mode = BitConverter.ToUInt16(buffer, ModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKindOf.Regular,
            0x4000 => FileKindOf.Directory,
            0xA000 => FileKindOf.SymbolicLink,
            _ => FileKindOf.Special,
        };
    }

    static FileKindOf Portable(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null)
            return FileKindOf.SymbolicLink;
        if (Directory.Exists(path))
            return FileKindOf.Directory;
        return File.Exists(path) ? FileKindOf.Regular : FileKindOf.Missing;
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte[] statxbuf);
}
