using System.Buffers;
using System.Globalization;
using System.Text.Json;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Game.Services;

/// <summary>
/// The local record of what the stand-in services were told: one JSON object per line, each with
/// a UTC "time", the "service" and the "event", appended and flushed at once so a tester can
/// follow the file while the game runs. Once it reaches <see cref="MaxBytes"/> it becomes
/// events.jsonl.1 (replacing the one before) and a new file starts. A file that is a symbolic link
/// is never written through: the game writes only files of its own. Main thread only.
/// </summary>
public sealed class EventLog
{
    public const string FileName = "events.jsonl";

    /// <summary>The size at which the file is moved to <c>events.jsonl.1</c> and a new one started.</summary>
    public const long MaxBytes = 1024 * 1024;

    readonly ILog _log;
    readonly TimeProvider _time;
    readonly ArrayBufferWriter<byte> _buffer = new(256);
    bool _failureReported;

    public EventLog(string folder, ILog log, TimeProvider? time = null)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>Where the file goes once full.</summary>
    public string OldPath => Path + ".1";

    public void Write(string service, string eventName, Action<Utf8JsonWriter>? fields = null)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("event", eventName);
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        Append(_buffer.WrittenSpan);
    }

    /// <summary>Writes a parameter map whose values are texts or numbers.</summary>
    public static void WriteParameters(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        w.WriteStartObject(name);
        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case double d: w.WriteNumber(key, d); break;
                    case float f: w.WriteNumber(key, f); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
        }
        w.WriteEndObject();
    }

    void Append(ReadOnlySpan<byte> line)
    {
        // A reporting file must never stop the game: a failed write is reported once and dropped.
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            if (new FileInfo(Path).LinkTarget != null)
            {
                Fail($"{Path} is a symbolic link, which the game does not write through");
                return;
            }
            var file = Log.OpenForAppend(Path);
            try
            {
                if (file.Length + line.Length + 1 > MaxBytes && file.Length > 0)
                {
                    file.Dispose();
                    File.Move(Path, OldPath, overwrite: true);
                    file = Log.OpenForAppend(Path);
                }
                file.Write(line);
                file.WriteByte((byte)'\n');
                file.Flush();
            }
            finally
            {
                file.Dispose();
            }
            _failureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot write {Path}: {ex.Message}");
        }
    }

    void Fail(string why)
    {
        if (_failureReported) return;
        _failureReported = true;
        _log.Warning($"Event log: {why}");
    }
}
