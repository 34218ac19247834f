/*
 * Tests the hold on a save, and the lasting of its commits, across real processes by starting a
 * probe program on the same file. A probe that gets the save writes its value, prints "committed"
 * and keeps the save until its input is closed, when it exits with 0, or until it is killed. A
 * refused probe gives the reason on standard error and exits with 3. Tests that need the save held
 * wait for "committed" first, because before that the probe may not have opened it.
 */
using System.Diagnostics;
using System.Reflection;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>The store against a second process: a killed writer and a second copy of the game.</summary>
public sealed class StoreProcessTests : IDisposable
{
    /// <summary>
    /// Limits the waits for the probe's first line and for its exit, so a hung probe fails the test
    /// with a TimeoutException instead of stalling the run.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task WriteSurvivesTheProcessBeingKilledRightAfterItsFrame()
    {
        using (var probe = StartProbe("Coins", 1234))
        {
            Assert.Equal("committed", await ReadLineAsync(probe));
            // A killed process cannot dispose its store, so the 1234 read below can come only from
            // the commit.
            probe.Kill();
            // Kill does not wait for the process to end. Opening the save too early could still
            // find it in use.
            await probe.WaitForExitAsync().WaitAsync(Patience);
        }

        using var store = SqlitePreferences.Open(_dir.SavePath, Log.Null);
        Assert.Equal(1234, store.GetInt("Coins"));
    }

    [Fact]
    public async Task SaveHeldByAnotherProcessIsRefusedUntilItIsGone()
    {
        using (var probe = StartProbe("Coins", 5))
        {
            Assert.Equal("committed", await ReadLineAsync(probe));

            var refused = Assert.Throws<SaveInUseException>(() => SqlitePreferences.Open(_dir.SavePath, Log.Null));
            Assert.Equal($"the save {_dir.SavePath} is in use by another running copy of the game", refused.Message);

            // The end of its input is the probe's signal to finish by itself, which the exit code
            // 0 confirms.
            probe.StandardInput.Close();
            await probe.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(0, probe.ExitCode);
        }

        using var store = SqlitePreferences.Open(_dir.SavePath, Log.Null);
        Assert.Equal(5, store.GetInt("Coins"));
    }

    [Fact]
    public async Task AnotherProcessIsRefusedWhileThisOneHoldsTheSave()
    {
        using var store = SqlitePreferences.Open(_dir.SavePath, Log.Null);
        store.SetInt("Coins", 40);
        store.Commit();

        using (var probe = StartProbe("Coins", 999))
        {
            // Reading starts before the wait for the exit: a probe that filled the pipe with
            // nobody reading would block and not end.
            var stderr = probe.StandardError.ReadToEndAsync();
            await probe.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(3, probe.ExitCode);
            Assert.Contains($"the save {_dir.SavePath} is in use by another running copy of the game", await stderr);
        }

        Assert.Equal(40, store.GetInt("Coins"));
        // The holder must still be able to write after it has turned another process away.
        store.SetInt("Coins", 41);
        store.Commit();
    }

    [Fact]
    public async Task ImportIsRefusedWhileAnotherProcessRunsTheGameAndExportReadsWhatItCommitted()
    {
        var import = _dir.File("import.json");
        File.WriteAllText(import, "{ \"Coins\": 100 }");
        using (var probe = StartProbe("Coins", 5))
        {
            Assert.Equal("committed", await ReadLineAsync(probe));
            var output = new StringWriter();
            var error = new StringWriter();

            // The filter lets any key through, so the refusal can be due only to the held save.
            // SaveCommands reports it by exit code and error text, not by an exception.
            Assert.Equal(SaveCommands.ExitSaveInUse, SaveCommands.Import(import, _dir.SavePath, _ => true, Log.Null, output, error));
            Assert.Equal($"the save {_dir.SavePath} is in use by another running copy of the game; quit the game and import again\n", error.ToString());

            // Export works on a held save because it just reads, and it gets the last committed
            // value.
            Assert.Equal(SaveCommands.ExitDone, SaveCommands.Export(_dir.SavePath, _dir.File("export.json"), output, error));
            Assert.Equal("{\n  \"Coins\": 5\n}\n", File.ReadAllText(_dir.File("export.json")));

            probe.StandardInput.Close();
            await probe.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(0, probe.ExitCode);
        }

        using var store = SqlitePreferences.Open(_dir.SavePath, Log.Null);
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Equal(1, store.Count);
    }

    Process StartProbe(string key, int value)
    {
        // The build stores the probe's path in the test assembly's metadata. Single throws if the
        // entry is missing or there are two.
        var probePath = typeof(StoreProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreProbePath").Value!;
        Assert.True(File.Exists(probePath), $"the store probe is not built at {probePath}");
        // Prefers the dotnet host named by the environment, and otherwise takes the one found on
        // the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each item itself, so a path or key with spaces arrives as one
        // argument.
        start.ArgumentList.Add(probePath);
        start.ArgumentList.Add(_dir.SavePath);
        start.ArgumentList.Add(key);
        start.ArgumentList.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start)!;
    }

    static async Task<string?> ReadLineAsync(Process probe)
    {
        var line = await probe.StandardOutput.ReadLineAsync().WaitAsync(Patience);
        // A null line means the probe closed its output without printing, so its standard error is
        // put in the failure message.
        if (line is null)
            Assert.Fail("the probe ended without a word: " + await probe.StandardError.ReadToEndAsync());
        return line;
    }
}
