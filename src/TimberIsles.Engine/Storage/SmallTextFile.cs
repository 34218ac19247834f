using System.Text.Unicode;

namespace TimberIsles.Engine.Storage;

/// <summary>
/// Reads a small settings file written by hand: a regular file (a FIFO would block, a device never
/// end), no longer than a limit, in UTF-8 with or without a byte order mark. Any other file is
/// refused with one sentence saying why.
/// </summary>
public static class SmallTextFile
{
    /// <summary>The file's bytes without a byte order mark, or null with <paramref name="problem"/> saying why they were refused.</summary>
    public static byte[]? Read(string path, int maxBytes, out string? problem)
    {
        problem = null;
        var kind = FileKind.Of(path);
        if (kind != FileKindOf.Regular)
        {
            problem = kind == FileKindOf.Missing ? "there is no such file" : "it is not a regular file";
            return null;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > maxBytes)
            {
                problem = $"it is {stream.Length:N0} bytes long, more than the {maxBytes:N0} such a file may be";
                return null;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
            text = text[3..];
        if (!Utf8.IsValid(text))
        {
            problem = "it is not UTF-8 text";
            return null;
        }
        return text.ToArray();
    }
}
