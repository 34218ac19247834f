using System.Diagnostics;
using System.Globalization;

namespace TimberIsles.CrashTest;

/// <summary>
/// One run of the headless bot with commit marks, read as it goes: what opening the save did, the
/// last commit that ended and a commit begun after it, the last progress line and what went to stderr.
/// </summary>
public sealed class ChildRun : IDisposable
{
    readonly Process _process;
    readonly object _gate = new();
    readonly List<string> _errors = [];
    readonly ManualResetEventSlim _committed = new();
    const int DigestLength = 16;

    public ChildRun(string gamePath, string savePath, double gameMinutes)
    {
        var start = new ProcessStartInfo(gamePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Played on past the end of the game: a save that has opened every island still gets killed in play.
        foreach (var a in new[] { "--autoplay", "--headless", "--commit-marks", "--play-on", "--save", savePath, "--game-minutes", gameMinutes.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) Take(e.Data); };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_gate) _errors.Add(e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string? OpenedOutcome { get; private set; }
    public string? OpenedDigest { get; private set; }
    public (long N, string Digest)? LastEnded { get; private set; }
    /// <summary>A commit begun after <see cref="LastEnded"/> whose end was not seen.</summary>
    public (long N, string Digest)? Begun { get; private set; }
    public string? LastProgress { get; private set; }
    public bool InvariantsBroken { get; private set; }
    public bool ExitedByItself { get; private set; }
    public int ExitCode { get; private set; }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_gate) return _errors.ToArray();
        }
    }

    /// <summary>Kills the game at once (SIGKILL) unless it has ended, and waits until its output is read.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It ended first.
        }
        _process.WaitForExit();
        Ended();
    }

    /// <summary>Waits for the game to end by itself.</summary>
    public bool WaitForEnd(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
        _process.WaitForExit();
        Ended();
        return true;
    }

    /// <summary>Waits until the game reports its first ended commit (it is then playing), or ends.</summary>
    public bool WaitForPlay(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (_committed.Wait(50)) return true;
            if (_process.HasExited) return false;
        }
        return false;
    }

    /// <summary>Whether the game is still running.</summary>
    public bool Running => !_process.HasExited;

    void Ended()
    {
        ExitCode = _process.ExitCode;
        // Killed by a signal reads as 128 + 9 here.
        ExitedByItself = ExitCode != 137;
    }

    void Take(string line)
    {
        lock (_gate)
        {
            var words = line.Split(' ');
            if (line.StartsWith("save: opened ", StringComparison.Ordinal) && words.Length == 4 && words[3].Length == DigestLength)
            {
                OpenedOutcome = words[2];
                OpenedDigest = words[3];
            }
            // A kill can cut the last line short (the game writes a mark in pieces): only whole digests count.
            else if (line.StartsWith("save: commit ", StringComparison.Ordinal) && words.Length == 5 && words[4].Length == DigestLength
                     && long.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                if (words[3] == "begin") Begun = (n, words[4]);
                else if (words[3] == "end")
                {
                    LastEnded = (n, words[4]);
                    if (Begun is { } b && b.N <= n) Begun = null;
                    _committed.Set();
                }
            }
            else if (line.StartsWith("autoplay: minute=", StringComparison.Ordinal))
            {
                LastProgress = line;
                if (line.Contains("invariant_violations=", StringComparison.Ordinal)) InvariantsBroken = true;
            }
        }
    }

    public void Dispose()
    {
        _process.Dispose();
        _committed.Dispose();
    }
}
