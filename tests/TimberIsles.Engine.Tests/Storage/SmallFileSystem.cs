using System.Diagnostics;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>
/// A tmpfs of a given size mounted on a fresh folder, for what only a real file system shows: a
/// full disk, a read-only one. Mounting needs root; the tests that need it say so and are skipped.
/// </summary>
public sealed class SmallFileSystem : IDisposable
{
    static readonly Lazy<string?> Unavailable = new(Probe);

    public SmallFileSystem(string size)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "timber-isles-tests", "fs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Why no file system can be mounted here, or null when one can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    /// <summary>Writes a file until the file system is full.</summary>
    public void Fill(string name = "filler")
    {
        using var stream = new FileStream(File(name), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        try
        {
            stream.Flush();
        }
        catch (IOException)
        {
            // Nothing more fits.
        }
    }

    public void Remount(string options) => Run("mount", "-o", "remount," + options, Path);

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Path);
            Directory.Delete(Path);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Left for the system to clean.
        }
    }

    static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a tmpfs can only be mounted on Linux";
        if (Environment.UserName != "root")
            return "mounting a small file system needs root (the tests run as root in CI)";
        try
        {
            using var fs = new SmallFileSystem("64k");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "a tmpfs cannot be mounted here: " + e.Message;
        }
    }
}

/// <summary>A fact that needs a small file system of its own; skipped, with the reason, where none can be mounted.</summary>
public sealed class FileSystemFactAttribute : FactAttribute
{
    public FileSystemFactAttribute()
    {
        if (SmallFileSystem.WhyUnavailable is { } why)
            Skip = why;
    }
}
