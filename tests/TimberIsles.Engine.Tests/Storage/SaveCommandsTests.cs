/*
 * Calls the export and import commands directly, with string writers in place of the console, and
 * checks the exit code, the text on each writer and the files. A command that succeeds writes only
 * to the output writer, and one that refuses writes only to the error writer.
 */
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>The command-line save commands: what they print and the exit code they give.</summary>
public sealed class SaveCommandsTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly StringWriter _output = new();
    readonly StringWriter _error = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Serves both as the target of an export and as the source of an import.
    /// </summary>
    string Json => _dir.File("save.json");

    [Fact]
    public void ExportThenImportSayWhatTheyDidAndExitZero()
    {
        using (var store = SqlitePreferences.Open(_dir.SavePath, Log.Null))
        {
            store.SetInt("Coins", 12);
            store.SetInt("Sound", 0);
        }

        Assert.Equal(SaveCommands.ExitDone, SaveCommands.Export(_dir.SavePath, Json, _output, _error));
        // Neither key contains "12", so only the value of Coins changes, and reading 13 at the end
        // proves the import took the edited file.
        File.WriteAllText(Json, File.ReadAllText(Json).Replace("12", "13"));
        Assert.Equal(SaveCommands.ExitDone, SaveCommands.Import(Json, _dir.SavePath, SaveTransferTests.Keys.Contains, Log.Null, _output, _error));

        var lines = _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"exported 2 keys of the save {_dir.SavePath} to {Json}", lines[0]);
        // Only the start is compared, because the backup's name goes on with a time this test does
        // not fix.
        Assert.StartsWith($"imported 2 keys from {Json} into the save {_dir.SavePath}; the save as it was is kept as {Path.Combine(_dir.Path, "backups", "save-")}", lines[1]);
        Assert.Empty(_error.ToString());
        using var reopened = SqlitePreferences.Open(_dir.SavePath, Log.Null);
        Assert.Equal(13, reopened.GetInt("Coins"));
    }

    [Theory]
    [InlineData("export with no save", "there is no save at")]
    [InlineData("export of an unreadable save", "cannot be read (")]
    [InlineData("import of a bad file", "line 2: the key \"Coinz\" is not one the game keeps")]
    public void RefusalGoesToTheErrorWriterWithExitOne(string command, string says)
    {
        // The other two cases run with no save at the path.
        if (command == "export of an unreadable save")
            File.WriteAllText(_dir.SavePath, "not a save");
        File.WriteAllText(Json, "{\n  \"Coinz\": 1\n}");
        var before = File.ReadAllText(Json);

        var code = command.StartsWith("export", StringComparison.Ordinal)
            ? SaveCommands.Export(_dir.SavePath, Json, _output, _error)
            : SaveCommands.Import(Json, _dir.SavePath, SaveTransferTests.Keys.Contains, Log.Null, _output, _error);

        Assert.Equal(SaveCommands.ExitRefused, code);
        Assert.Contains(says, _error.ToString());
        Assert.Empty(_output.ToString());
        Assert.Equal(before, File.ReadAllText(Json));
    }
}
