using System.Diagnostics;

namespace TimberIsles.Desktop.Tests;

/// <summary>What a finished child process printed and how it ended.</summary>
public sealed record ProcessResult(int ExitCode, string Output, string Errors);

/// <summary>Runs the built game or a script of the repository as a separate process, as a player or an installer would.</summary>
public static class ChildProcess
{
    /// <summary>The game's executable as the build put it beside the tests.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "TimberIsles");

    /// <summary>The repository's root: the folder above the tests that holds the scripts.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "scripts", "install.sh"))) return dir.FullName;
            throw new InvalidOperationException($"no repository above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>True when <paramref name="program"/> is found on PATH.</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static ProcessResult Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end");
        }
        return new ProcessResult(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Runs the game where it can open a window: under Xvfb when xvfb-run is there, else on the
    /// desktop's display. Null when neither is.
    /// </summary>
    public static ProcessResult? RunGameWithDisplay(params string[] args)
    {
        if (OnPath("xvfb-run")) return Run("xvfb-run", new[] { "-a", "-s", "-screen 0 640x480x24", Game }.Concat(args));
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Run(Game, args);
        return null;
    }
}
