using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Engine.Storage;

/// <summary>
/// The checks a save file must pass besides its keys being known: the rules of a state the game can
/// play (a balance that is not negative, levels within their tables...), each problem one sentence
/// naming its key. The game hands in the same checks its fault runs apply to the saves it leaves.
/// </summary>
public delegate IReadOnlyList<string> SaveStateCheck(IReadOnlyDictionary<string, int> values);

/// <summary>What an export did.</summary>
/// <param name="Keys">How many keys were written.</param>
/// <param name="LeftOut">Keys of the save this version does not keep, left out so that the file imports.</param>
public sealed record SaveExportResult(int Keys, IReadOnlyList<string> LeftOut);

/// <summary>What an import did.</summary>
/// <param name="SavePath">The full path of the save that was replaced.</param>
/// <param name="Keys">How many keys the save now holds.</param>
/// <param name="BackupPath">The backup of the save as it was before, or null when it held nothing.</param>
public sealed record SaveImportResult(string SavePath, int Keys, string? BackupPath);

/// <summary>
/// The save as a readable file: one JSON object of keys and 32-bit integers, keys sorted, indented.
/// Export reads the last committed state; import checks the whole file first and replaces the save
/// only after a backup of it, and only while no running copy of the game holds it.
/// </summary>
public static class SaveTransfer
{
    /// <summary>A file larger than this is not taken for a save.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>More keys than any save of the game holds (a played-through save has a few hundred).</summary>
    public const int MaxKeys = 20_000;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys in any script stay readable; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Writes the save at <paramref name="savePath"/> to <paramref name="file"/> without changing
    /// the save; works while the game runs (it reads the last committed frame). Keys that fail
    /// <paramref name="isKnownKey"/> (written by another version) are left out and named in the
    /// result: what is exported always imports.
    /// </summary>
    /// <exception cref="SaveTransferException">There is no save, it cannot be read or holds nothing, or the file cannot be written.</exception>
    public static SaveExportResult Export(string savePath, string file, Func<string, bool>? isKnownKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(savePath);
        ArgumentException.ThrowIfNullOrEmpty(file);
        savePath = Path.GetFullPath(savePath);
        if (!File.Exists(savePath))
            throw new SaveTransferException($"there is no save at {savePath} to export");
        var values = SqlitePreferences.ReadCommitted(savePath, out var problem)
            ?? throw new SaveTransferException($"the save {savePath} cannot be read ({problem}); nothing was exported");
        return Write(values, savePath, file, isKnownKey);
    }

    /// <summary>Writes what an open store holds (pending writes included) to <paramref name="file"/>.</summary>
    /// <exception cref="SaveTransferException">The store holds nothing, or the file cannot be written.</exception>
    public static SaveExportResult Export(SqlitePreferences store, string file, Func<string, bool>? isKnownKey = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(file);
        return Write(store.CopyValues(), store.Path, file, isKnownKey);
    }

    static SaveExportResult Write(Dictionary<string, int> values, string savePath, string file, Func<string, bool>? isKnownKey)
    {
        var leftOut = new List<string>();
        if (isKnownKey is not null)
        {
            foreach (var key in values.Keys)
            {
                if (!isKnownKey(key))
                    leftOut.Add(key);
            }
            leftOut.Sort(StringComparer.Ordinal);
            foreach (var key in leftOut)
                values.Remove(key);
        }
        // An empty file would import as a save with nothing in it, which import refuses.
        if (values.Count == 0)
            throw new SaveTransferException($"the save {savePath} holds no keys{(leftOut.Count > 0 ? " this version keeps" : "")}; nothing was exported");
        file = TargetOf(file);
        RefuseToOverwriteADatabase(file, savePath);
        WriteFile(file, ToJson(values));
        return new SaveExportResult(values.Count, leftOut);
    }

    /// <summary>
    /// Where an export to <paramref name="file"/> goes: the file itself, or what a link to one points
    /// to. Anything but a regular file or a new name is refused: a device node or a FIFO would be
    /// replaced by the rename, or never written.
    /// </summary>
    static string TargetOf(string file)
    {
        file = Path.GetFullPath(file);
        var kind = FileKind.Of(file, followLinks: false);
        if (kind == FileKindOf.SymbolicLink)
        {
            var final = new FileInfo(file).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            if (final is not null && FileKind.Of(final, followLinks: false) is FileKindOf.Regular or FileKindOf.Missing)
                return final;
            kind = FileKindOf.Special;
        }
        if (kind is FileKindOf.Regular or FileKindOf.Missing)
            return file;
        throw new SaveTransferException($"the save cannot be exported to {file}: it is not a regular file ({Describe(kind)}); it was left as it is");
    }

    static string Describe(FileKindOf kind) => kind switch
    {
        FileKindOf.Directory => "a folder",
        FileKindOf.SymbolicLink => "a link to something that is not a regular file",
        _ => "a device, FIFO or socket",
    };

    /// <summary>The file's text for these keys and values.</summary>
    public static string ToJsonText(IReadOnlyDictionary<string, int> values) =>
        System.Text.Encoding.UTF8.GetString(ToJson(values));

    static byte[] ToJson(IReadOnlyDictionary<string, int> values)
    {
        var keys = new string[values.Count];
        var i = 0;
        foreach (var key in values.Keys)
            keys[i++] = key;
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>An export given the save's own name, a backup's or its journal's must not replace it.</summary>
    static void RefuseToOverwriteADatabase(string file, string savePath)
    {
        file = Path.GetFullPath(file);
        var isSaveFile = file == savePath || file == SaveLock.LockPathFor(savePath);
        foreach (var suffix in SqlitePreferences.JournalSuffixes)
            isSaveFile |= file == savePath + suffix;
        if (isSaveFile || StartsWithDatabaseHeader(file))
            throw new SaveTransferException($"the save cannot be exported to {file}: that file is a database (or part of the save), not an export; it was left as it is");

        static bool StartsWithDatabaseHeader(string path)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                Span<byte> header = stackalloc byte[16];
                return stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
                    && header.SequenceEqual("SQLite format 3\0"u8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Missing or unreadable: writing it will say what is wrong.
                return false;
            }
        }
    }

    static void WriteFile(string file, byte[] bytes)
    {
        file = Path.GetFullPath(file);
        // Written beside and renamed, so that a failed export never leaves half a file under the name asked for.
        var partial = file + ".partial";
        try
        {
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(partial);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done about a folder that refuses writes.
            }
            throw new SaveTransferException($"the save cannot be exported to {file}: {e.Message}", inner: e);
        }
    }

    /// <summary>
    /// Replaces the save at <paramref name="savePath"/> with the keys of <paramref name="file"/>.
    /// The file is checked first: a JSON object whose every key passes <paramref name="isKnownKey"/>
    /// and whose every value is an integer that fits 32 bits. The save is then opened (which backs it
    /// up) and replaced in one transaction.
    /// </summary>
    /// <exception cref="SaveTransferException">The file is refused (the message names the first problem, its key and line), or the save cannot be backed up or written. Nothing was changed.</exception>
    /// <exception cref="SaveInUseException">A running copy of the game holds the save. Nothing was changed.</exception>
    /// <exception cref="IOException">The save's folder cannot be written.</exception>
    public static SaveImportResult Import(string file, string savePath, Func<string, bool> isKnownKey, ILog log, SaveOptions? options = null, SaveStateCheck? check = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(savePath);
        ArgumentNullException.ThrowIfNull(log);
        var values = Read(file, isKnownKey, check);
        using var store = SqlitePreferences.Open(savePath, log, options ?? SaveOptions.Default);
        var report = store.OpenReport;
        // A restored save is itself a backup, and an empty one has nothing to lose.
        if (report.Outcome == SaveOpenOutcome.Loaded && report.BackupPath is null)
            throw new SaveTransferException($"the save {store.Path} could not be backed up, so it was not replaced by {Path.GetFullPath(file)}");
        store.ReplaceAll(values);
        var kept = report.BackupPath ?? report.RestoredFrom;
        log.Info($"the save {store.Path} was replaced by the {values.Count} keys of {Path.GetFullPath(file)}"
            + (kept is null ? "" : $"; the save as it was is kept as {kept}"));
        return new SaveImportResult(store.Path, values.Count, kept);
    }

    /// <summary>Reads and checks a save file without touching any save.</summary>
    /// <exception cref="SaveTransferException">The file cannot be read or is refused; the message names the first problem.</exception>
    public static SortedDictionary<string, int> Read(string file, Func<string, bool> isKnownKey, SaveStateCheck? check = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        ArgumentNullException.ThrowIfNull(isKnownKey);
        file = Path.GetFullPath(file);
        byte[] bytes;
        try
        {
            // Asked before opening: opening a FIFO waits for a writer, and a device never ends.
            var kind = FileKind.Of(file);
            if (kind == FileKindOf.Missing)
                throw new SaveTransferException($"the file {file} cannot be read: there is no such file");
            if (kind != FileKindOf.Regular)
                throw new SaveTransferException(Refusal(file, 0, $"it is not a regular file ({Describe(kind)})"));
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var length = stream.Length;
            if (length > MaxFileBytes)
                throw new SaveTransferException(Refusal(file, 0, $"it is {length:N0} bytes long, too long for a save (at most {MaxFileBytes:N0})"));
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException and not SaveTransferException or UnauthorizedAccessException)
        {
            throw new SaveTransferException($"the file {file} cannot be read: {e.Message}", inner: e);
        }
        var values = Parse(bytes, isKnownKey, file);
        if (values.Count == 0)
            throw new SaveTransferException(Refusal(file, 0, "it holds no keys, and a save without any is no game to play"));
        if (check is not null && check(values) is { Count: > 0 } problems)
            throw new SaveTransferException(Refusal(file, 0, $"it is no state the game can play: {problems[0]}"
                + (problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "")));
        return values;
    }

    /// <summary>Checks the text of a save file; the first problem found is thrown with its key and line.</summary>
    internal static SortedDictionary<string, int> Parse(ReadOnlySpan<byte> json, Func<string, bool> isKnownKey, string file)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (json.StartsWith("\uFEFF"u8))
            json = json[3..];
        if (json.Trim(" \t\r\n"u8).IsEmpty)
            throw new SaveTransferException(Refusal(file, 0, "it is empty; a save file is one JSON object such as { \"key\": 1 }"));

        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 64 });
        var textOffset = 0;
        // Lines are counted forward from the last place asked about: the file is read once, however many keys it holds.
        var lines = new LineCounter();
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                throw Problem(json, reader, $"it holds {Describe(reader)}, not an object of keys and values");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                var keyLine = lines.At(json, reader.TokenStartIndex);
                if (values.Count == MaxKeys)
                    throw new SaveTransferException(Refusal(file, keyLine, $"it holds more than {MaxKeys:N0} keys, more than any save of the game"), key, keyLine);
                if (!isKnownKey(key))
                    throw new SaveTransferException(Refusal(file, keyLine, $"the key {Quote(key)} is not one the game keeps"), key, keyLine);
                if (values.ContainsKey(key))
                    throw new SaveTransferException(Refusal(file, keyLine, $"the key {Quote(key)} appears twice"), key, keyLine);
                reader.Read();
                var line = lines.At(json, reader.TokenStartIndex);
                if (reader.TokenType != JsonTokenType.Number)
                    throw new SaveTransferException(Refusal(file, line, $"the value of {Quote(key)} is {Describe(reader)}, not an integer"), key, line);
                if (!reader.TryGetInt32(out var value))
                {
                    var raw = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                    var why = IsInteger(reader.ValueSpan)
                        ? $"the value {raw} of {Quote(key)} does not fit 32 bits ({int.MinValue} to {int.MaxValue})"
                        : $"the value {raw} of {Quote(key)} is not an integer (digits only, no fraction or exponent)";
                    throw new SaveTransferException(Refusal(file, line, why), key, line);
                }
                values.Add(key, value);
                textOffset = (int)reader.BytesConsumed;
            }
            // Anything after the closing brace other than white space is refused by the reader here.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? (int)l + 1 : LineOf(json, textOffset);
            throw new SaveTransferException(Refusal(file, line, "it is not valid JSON: " + ReaderMessage(e)), line: line, inner: e);
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8.
            var line = LineOf(json, textOffset);
            throw new SaveTransferException(Refusal(file, line, "it is not valid JSON: " + e.Message), line: line, inner: e);
        }
        return values;

        SaveTransferException Problem(ReadOnlySpan<byte> text, Utf8JsonReader at, string why)
        {
            var line = LineOf(text, at.TokenStartIndex);
            return new SaveTransferException(Refusal(file, line, why), line: line);
        }
    }

    static string Refusal(string file, int line, string why) =>
        $"the file {file} cannot be imported: {(line > 0 ? $"line {line}: " : "")}{why}; the save was not changed";

    static string Quote(string key) => JsonSerializer.Serialize(key, QuoteJson.Relaxed.String);

    static int LineOf(ReadOnlySpan<byte> text, long offset) =>
        1 + text[..(int)Math.Min(offset, text.Length)].Count((byte)'\n');

    /// <summary>Line numbers of offsets asked for in increasing order, each byte counted once.</summary>
    struct LineCounter
    {
        int _offset;
        int _line;

        public int At(ReadOnlySpan<byte> text, long offset)
        {
            var to = (int)Math.Min(offset, text.Length);
            if (to < _offset)
                return LineOf(text, to);
            _line += text[_offset..to].Count((byte)'\n');
            _offset = to;
            return _line + 1;
        }
    }

    static bool IsInteger(ReadOnlySpan<byte> number)
    {
        if (!number.IsEmpty && number[0] == '-')
            number = number[1..];
        return !number.IsEmpty && number.IndexOfAnyExceptInRange((byte)'0', (byte)'9') < 0;
    }

    static string Describe(Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => $"the text {Quote(reader.GetString()!)}",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.Number => "the number " + System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
        _ => "something else",
    };

    /// <summary>The reader's own words without the position it appends (the line is given already).</summary>
    static string ReaderMessage(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        message = cut > 0 ? message[..cut] : message;
        // Advice meant for the programmer, not for whoever edited the file.
        cut = message.IndexOf(" Change the reader options", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}

/// <summary>A key written as JSON text for a message; generated, so it needs no reflection (the published game is trimmed).</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class QuoteJson : JsonSerializerContext
{
    /// <summary>Keys in any script stay readable, as in the exported file.</summary>
    public static QuoteJson Relaxed { get; } = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
