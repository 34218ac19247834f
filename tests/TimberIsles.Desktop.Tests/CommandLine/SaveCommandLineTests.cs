/*
 * Runs the save export and import commands inside the test process, against a SQLite save in a
 * temporary folder. A test fills the save with Played or a headless autoplay run, calls Command,
 * then checks the exit code, the two captured writers and the save as Save reads it back. xUnit
 * builds a new instance for each case, so folder, save and writers are not shared between cases.
 * The class sits in the headless games collection because one test plays a whole game in this
 * process.
 */
using System.Text;
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;

namespace TimberIsles.Desktop.Tests.CommandLine;

/// <summary>
/// --export-save and --import-save as the command line runs them, on files a hostile user would
/// hand in: each is refused with one clear line and the save stays as it was; what the game exports
/// it imports.
/// </summary>
[Collection(HeadlessGames.Name)]
public sealed class SaveCommandLineTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-save-commands-").FullName;
    readonly StringWriter _output = new();
    readonly StringWriter _error = new();

    /// <summary>
    /// An IOException while deleting is swallowed, so a leftover temporary folder does not fail a
    /// test that passed; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    string SavePath => Path.Combine(_folder, "save.db");

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the code below writes that
    /// class out in full.
    /// </summary>
    string File(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Puts the save path in front of the given arguments and fails at once if they do not parse,
    /// so a refusal that a test sees comes from running the command and not from the parser. Run
    /// can give null; here that would throw.
    /// </summary>
    int Command(params string[] args)
    {
        var parsed = OptionParser.Parse(["--save", SavePath, .. args]);
        Assert.True(parsed.Ok, parsed.Error);
        return SaveCommandLine.Run(parsed.Options!, SavePath, _output, _error)!.Value;
    }

    /// <summary>
    /// The store is closed when this returns, so the command under test opens a save that nobody
    /// else holds. Extra pairs are written last and can overwrite the two basic ones.
    /// </summary>
    void Played(params (string Key, int Value)[] extra)
    {
        using var store = SqlitePreferences.Open(SavePath, Log.Null);
        store.SetInt(SaveKeys.Coins, 250);
        store.SetInt(SaveKeys.LogsCount(1), 12);
        foreach (var (key, value) in extra)
            store.SetInt(key, value);
    }

    /// <summary>
    /// Reads the save file itself rather than an open store, so tests compare what was really
    /// committed.
    /// </summary>
    Dictionary<string, int> Save() => SqlitePreferences.ReadCommitted(SavePath, out _)!;

    /// <summary>
    /// The first string of a row picks the case in MakeImport, the second must appear in the error
    /// output. A new row needs a case of the same name there, or the default branch throws.
    /// </summary>
    public static TheoryData<string, string> BadImports => new()
    {
        { "/dev/zero", "it is not a regular file" },
        { "a link to /dev/urandom", "it is not a regular file" },
        { "a FIFO", "it is not a regular file" },
        { "a folder", "it is not a regular file (a folder)" },
        { "{}", "it holds no keys" },
        { "a balance of -2147483648", "Coins is -2147483648: the balance is never negative" },
        { "more logs than the back holds", "add up to 171 logs, more than the vehicle's 170 slots" },
        { "a level past its table", "Upg_Speed is 11, outside 1 to 10" },
        { "320,000 keys", "line 20002: it holds more than 20,000 keys" },
        { "a key the game does not keep", "line 2: the key \"Coinz\" is not one the game keeps" },
    };

    string MakeImport(string what)
    {
        var path = File("import.json");
        switch (what)
        {
            case "/dev/zero":
                return "/dev/zero";
            case "a link to /dev/urandom":
                // By its name the import is an ordinary json file; only a look at what the link
                // leads to shows the endless device.
                System.IO.File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case "a FIFO":
                Run("mkfifo", path);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "{}":
                System.IO.File.WriteAllText(path, "{}\n");
                break;
            case "a balance of -2147483648":
                // This is the smallest int, so it still fits the type, and the expected refusal is
                // the rule about the balance, not a number that cannot be read.
                System.IO.File.WriteAllText(path, "{\n  \"Coins\": -2147483648\n}\n");
                break;
            case "more logs than the back holds":
                // 100 + 71 = 171, just one more than the 170 slots.
                System.IO.File.WriteAllText(path, "{ \"LogsCount1\": 100, \"LogsCount2\": 71 }");
                break;
            case "a level past its table":
                System.IO.File.WriteAllText(path, "{ \"Upg_Speed\": 11 }");
                break;
            case "320,000 keys":
                var text = new StringBuilder("{\n");
                for (var i = 0; i < 320_000; i++)
                    text.Append("  \"Building-house ").Append(i).Append("\": 1,\n");
                text.Append("  \"Coins\": 1\n}\n");
                System.IO.File.WriteAllText(path, text.ToString());
                break;
            case "a key the game does not keep":
                System.IO.File.WriteAllText(path, "{\n  \"Coinz\": 1\n}\n");
                break;
            default:
                throw new ArgumentException(what);
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(BadImports))]
    public void ABadImportIsRefusedWithItsReasonAndTheSaveStaysAsItWas(string what, string says)
    {
        Played();
        var before = Save();
        var file = MakeImport(what);

        Assert.Equal(SaveCommands.ExitRefused, Command("--import-save", file));

        Assert.Contains(says, _error.ToString());
        Assert.Contains("the save was not changed", _error.ToString());
        Assert.Empty(_output.ToString());
        Assert.Equal(before, Save());
        // A refused import must not leave a backup behind either.
        Assert.Empty(SqlitePreferences.ListBackups(SavePath));
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a folder")]
    [InlineData("a link to a FIFO")]
    public void AnExportOntoSomethingThatIsNotARegularFileIsRefusedAndLeavesItAsItWas(string what)
    {
        Played();
        var target = File("target");
        switch (what)
        {
            case "a FIFO":
                // Opening a FIFO for writing normally waits for a reader, so an export that simply
                // opened its target could hang here.
                Run("mkfifo", target);
                break;
            case "a folder":
                Directory.CreateDirectory(target);
                break;
            case "a link to a FIFO":
                Run("mkfifo", File("fifo"));
                System.IO.File.CreateSymbolicLink(target, File("fifo"));
                break;
        }
        // Taken without following links, before and after the command: an export that put a
        // regular file in place of the FIFO, folder or link would change the kind.
        var kind = FileKind.Of(target, followLinks: false);

        Assert.Equal(SaveCommands.ExitRefused, Command("--export-save", target));

        Assert.Contains("it is not a regular file", _error.ToString());
        Assert.Equal(kind, FileKind.Of(target, followLinks: false));
    }

    [RootFact]
    public void AnExportOntoADeviceNodeIsRefusedAndTheNodeStays()
    {
        Played();
        // A node like /dev/full's, made here so that no real device is at stake.
        var node = File("full");
        // The c asks for a character device, and 1 and 7 are the major and minor numbers of
        // /dev/full on Linux.
        Run("mknod", node, "c", "1", "7");

        Assert.Equal(SaveCommands.ExitRefused, Command("--export-save", node));

        Assert.Equal(FileKindOf.Special, FileKind.Of(node));
    }

    /// <summary>
    /// The export leaves the unknown key out, and the import replaces the whole save instead of
    /// merging into it. Of the three keys at the start, two are left at the end.
    /// </summary>
    [Fact]
    public void WhatTheGameExportsItImportsEvenWithKeysThisVersionDoesNotKeep()
    {
        Played(("Statz-from-a-later-version", 4));
        var file = File("save.json");

        Assert.Equal(SaveCommands.ExitDone, Command("--export-save", file));
        Assert.Contains("left out 1 keys this version of the game does not keep (they stay in the save): Statz-from-a-later-version", _error.ToString());
        Assert.Equal(SaveCommands.ExitDone, Command("--import-save", file));

        Assert.Equal(new Dictionary<string, int> { [SaveKeys.Coins] = 250, [SaveKeys.LogsCount(1)] = 12 }, Save());
    }

    [Fact]
    public void ASaveThatTheGameWroteInPlayExportsWholeAndImportsBackExactly()
    {
        // Plays into the same SavePath that the commands use. The exit code is checked first, so a
        // failed run is not mistaken for a fault in the export.
        var code = TimberIsles.Desktop.Autoplay.HeadlessAutoplay.Run(new DesktopOptions { Autoplay = true, Headless = true, GameMinutes = 3, SavePath = SavePath }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        var played = Save();
        var file = File("played.json");

        Assert.Equal(SaveCommands.ExitDone, Command("--export-save", file));
        // Every key the game writes is one it keeps, and the state passes the saved-state checks.
        Assert.Equal("", _error.ToString());
        Assert.Equal(SaveCommands.ExitDone, Command("--import-save", file));

        Assert.Equal(played, Save());
    }

    /// <summary>
    /// Fails the test with the program's own error text, so a FIFO or node that could not be made
    /// is not taken for a refusal by the command.
    /// </summary>
    static void Run(string program, params string[] args)
    {
        var r = ChildProcess.Run(program, args);
        Assert.True(r.ExitCode == 0, $"{program}: {r.Errors}");
    }
}

/// <summary>A fact that needs root (making a device node); skipped, with the reason, otherwise.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set and runs it when Skip stays null, so the choice is made
    /// here, when the attribute is built.
    /// </summary>
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "making a device node needs root on Linux (the tests run as root in CI)";
    }
}
