/*
 * Fills a temporary save through the store, sends it through SaveTransfer, and opens it again to
 * see what arrived. Save and Saved each open and close a store of their own, because an import is
 * refused while anyone holds the save. Tests of refusals compare FilesAndBytes before and after,
 * so a stray backup or a half-written file shows up as well as a changed value. Keys decides what
 * an import accepts, and the fuzz tests use the same set, so a change to it reaches them too.
 */
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>The save written out as JSON and read back in, and every file an import must refuse.</summary>
public sealed class SaveTransferTests : IDisposable
{
    /// <summary>A small set of key shapes like a game's: exact keys, numbered ones and free text after a prefix.</summary>
    internal static readonly KnownKeys Keys = new KnownKeys()
        .Exact("Coins", "Sound", "Upg_Speed", "min", "max")
        .Numbered("CoinsInStorage")
        .Numbered("Platform ", " Active")
        .WithAnyText("Building-");

    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Only a path; the file exists once a test or an export writes it.
    /// </summary>
    string Json => _dir.File("save.json");

    SqlitePreferences Open() => SqlitePreferences.Open(_dir.SavePath, Log.Null);

    void Save(params (string Key, int Value)[] values)
    {
        // Closing the store writes the values, so no commit is needed.
        using var store = Open();
        foreach (var (key, value) in values)
            store.SetInt(key, value);
    }

    Dictionary<string, int> Saved()
    {
        // The values are handed back after the store has closed, which leaves the save free for an
        // import.
        using var store = Open();
        return store.CopyValues();
    }

    [Fact]
    public void ExportIsOneSortedIndentedObjectOfTheCommittedKeys()
    {
        using var store = Open();
        store.SetInt("b", 2);
        store.SetInt("Coins", -5);
        store.SetInt("a", int.MaxValue);
        store.SetInt("Ключ \"x\"", 1);
        store.Commit();
        // Left uncommitted on purpose: the export by path still gives 2, the one from the open
        // store gives 3.
        store.SetInt("b", 3);

        Assert.Equal(4, SaveTransfer.Export(_dir.SavePath, Json).Keys);
        // The order goes by character code, so the capital C comes before a and b, and Cyrillic
        // comes last. The quotes inside the key are escaped while its letters are written as they
        // are.
        Assert.Equal("{\n  \"Coins\": -5,\n  \"a\": 2147483647,\n  \"b\": 2,\n  \"Ключ \\\"x\\\"\": 1\n}\n", File.ReadAllText(Json));

        // From the open store, the write of this frame is there too.
        SaveTransfer.Export(store, Json);
        // The second export replaced the first, so an earlier export may be written over, unlike a
        // database.
        Assert.Contains("\"b\": 3", File.ReadAllText(Json));
    }

    [Fact]
    public void ExportedSaveImportsIntoAnotherSaveExactly()
    {
        // Covers both ends of the 32-bit range, a zero, and key text beyond ASCII, including a
        // character that takes two UTF-16 units.
        Save(("Coins", 1234), ("Platform 0 Active", 1), ("Platform 12 Active", 0), ("Building-house by the pier", 7),
            ("CoinsInStorage3", 40), ("min", int.MinValue), ("max", int.MaxValue), ("Building-Ключ-🌲", 2));
        SaveTransfer.Export(_dir.SavePath, Json);
        var exported = Saved();

        using var other = new TempDir();
        using (var store = SqlitePreferences.Open(other.SavePath, Log.Null))
        {
            // Sound is not in the exported file, so the equality below holds only if the import
            // replaces the whole save and does not merge into it.
            store.SetInt("Coins", 5);
            store.SetInt("Sound", 0);
        }
        SaveTransfer.Import(Json, other.SavePath, Keys.Contains, Log.Null);

        using (var imported = SqlitePreferences.Open(other.SavePath, Log.Null))
            Assert.Equal(exported, imported.CopyValues());
        SaveTransfer.Export(other.SavePath, other.File("again.json"));
        Assert.Equal(File.ReadAllText(Json), File.ReadAllText(other.File("again.json")));
    }

    [Fact]
    public void ImportKeepsABackupOfTheSaveItReplacesAndReachesTheSaveFileItself()
    {
        Save(("Coins", 3), ("Sound", 0));
        File.WriteAllText(Json, "{ \"Coins\": 100 }");
        var log = new RecordingLog();

        var result = SaveTransfer.Import(Json, _dir.SavePath, Keys.Contains, log);

        Assert.Equal(1, result.Keys);
        // The backup has both old keys, including Sound, which the import drops.
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 3, ["Sound"] = 0 }, SaveFiles.Read(result.BackupPath!));
        // Read without the journal, so the import has to have reached the save file by the time it
        // returns.
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 100 }, SaveFiles.ReadAlone(_dir.SavePath));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains(result.BackupPath!));
    }

    /// <summary>Bad files: the text, what the message must say, the key and line it names.</summary>
    public static TheoryData<string, string, string?, int> BadFiles => new()
    {
        { "{\n  \"Coins\": 1,\n  \"Coinz\": 2\n}", "line 3: the key \"Coinz\" is not one the game keeps", "Coinz", 3 },
        { "{ \"CoinsInStorage01\": 1 }", "the key \"CoinsInStorage01\" is not one the game keeps", "CoinsInStorage01", 1 },
        { "{\n  \"Coins\": 1.5\n}", "line 2: the value 1.5 of \"Coins\" is not an integer", "Coins", 2 },
        { "{ \"Coins\": 1e3 }", "the value 1e3 of \"Coins\" is not an integer", "Coins", 1 },
        { "{\n\n \"Sound\": 1, \"Coins\": 2147483648 }", "line 3: the value 2147483648 of \"Coins\" does not fit 32 bits", "Coins", 3 },
        { "{ \"Coins\": -2147483649 }", "the value -2147483649 of \"Coins\" does not fit 32 bits", "Coins", 1 },
        { "{ \"Coins\": \"12\" }", "the value of \"Coins\" is the text \"12\", not an integer", "Coins", 1 },
        { "{ \"Sound\": true }", "the value of \"Sound\" is true, not an integer", "Sound", 1 },
        { "{ \"Sound\": null }", "the value of \"Sound\" is null, not an integer", "Sound", 1 },
        { "{ \"Coins\": { \"inner\": 1 } }", "the value of \"Coins\" is an object, not an integer", "Coins", 1 },
        { "{ \"Coins\": 1, \"Coins\": 2 }", "the key \"Coins\" appears twice", "Coins", 1 },
        { "[ 1, 2 ]", "it holds a list, not an object of keys and values", null, 1 },
        { "42", "it holds the number 42, not an object", null, 1 },
        { "", "it is empty", null, 0 },
        { " \n ", "it is empty", null, 0 },
        { "Coins = 12", "line 1: it is not valid JSON", null, 1 },
        { "{\n  \"Coins\": 1,\n  \"Sound\":\n}", "line 4: it is not valid JSON", null, 4 },
        { "{ \"Coins\": 1 }\n{ \"Sound\": 1 }", "line 2: it is not valid JSON", null, 2 },
        { "{ \"Coins\": 1, }", "it is not valid JSON", null, 1 },
        { "{ // mine\n \"Coins\": 1 }", "it is not valid JSON", null, 1 },
        { "{ \"Coins\": 1", "it is not valid JSON", null, 1 },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsRefusedWithItsFirstProblemAndNothingChanges(string text, string says, string? key, int line)
    {
        Save(("Coins", 7));
        File.WriteAllText(Json, text);
        // Taken after the JSON is written, so that file is in both snapshots and only the import
        // can make them differ.
        var before = FilesAndBytes();

        var refused = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(Json, _dir.SavePath, Keys.Contains, Log.Null));

        Assert.StartsWith($"the file {Json} cannot be imported: ", refused.Message);
        Assert.Contains(says, refused.Message);
        Assert.EndsWith("; the save was not changed", refused.Message);
        Assert.Equal(key, refused.Key);
        Assert.Equal(line, refused.Line);
        // Compared before Saved is called, since that opens the store and may itself change files
        // in the folder.
        Assert.Equal(before, FilesAndBytes());
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 7 }, Saved());
    }

    /// <summary>
    /// The first row is the UTF-8 mark followed by a good object. In the second, C3 needs a
    /// continuation byte and 28 is not one. The third is an empty object in UTF-16 with its mark.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'"', (byte)'C', (byte)'o', (byte)'i', (byte)'n', (byte)'s', (byte)'"', (byte)':', (byte)'1', (byte)'}' }, true)]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, false)]
    [InlineData(new byte[] { 0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0 }, false)]
    public void ByteOrderMarkIsAllowedAndTextThatIsNotUtf8IsRefused(byte[] bytes, bool accepted)
    {
        File.WriteAllBytes(Json, bytes);
        if (accepted)
            Assert.Equal(1, SaveTransfer.Read(Json, Keys.Contains)["Coins"]);
        else
            Assert.Contains("it is not valid JSON", Assert.Throws<SaveTransferException>(() => SaveTransfer.Read(Json, Keys.Contains)).Message);
    }

    [Fact]
    public void ImportIsRefusedWhileTheGameHoldsTheSave()
    {
        File.WriteAllText(Json, "{ \"Coins\": 100 }");
        using (var running = Open())
        {
            running.SetInt("Coins", 7);
            running.Commit();

            var refused = Assert.Throws<SaveInUseException>(() => SaveTransfer.Import(Json, _dir.SavePath, Keys.Contains, Log.Null));
            Assert.Equal(_dir.SavePath, refused.SavePath);

            Assert.Equal(7, running.GetInt("Coins"));
            // The running game must still be able to write after the refusal; closing it saves
            // this change, which the last line then finds.
            running.SetInt("Sound", 1);
        }
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 7, ["Sound"] = 1 }, Saved());
    }

    [Fact]
    public void ImportIsRefusedWhenTheSaveCannotBeBackedUp()
    {
        Save(("Coins", 7));
        File.WriteAllText(Json, "{ \"Coins\": 100 }");
        // A plain file takes the name of the backup folder, so no backup can be made. The import
        // must then give up and not replace the save without one.
        File.WriteAllText(_dir.File("backups"), "in the way");

        var refused = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(Json, _dir.SavePath, Keys.Contains, Log.Null));

        Assert.Contains("could not be backed up", refused.Message);
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 7 }, Saved());
    }

    [Fact]
    public void ExportAndImportSayWhatIsMissing()
    {
        // The steps build on one another: no save, then no JSON file, then a save that is not a
        // database, then no folder to write to.
        var noSave = Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(_dir.SavePath, Json));
        Assert.Equal($"there is no save at {_dir.SavePath} to export", noSave.Message);
        Assert.False(File.Exists(Json));

        var noFile = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(Json, _dir.SavePath, Keys.Contains, Log.Null));
        Assert.StartsWith($"the file {Json} cannot be read: ", noFile.Message);
        // The JSON is read before the save is opened, so a missing file does not leave a new,
        // empty save behind.
        Assert.False(File.Exists(_dir.SavePath));

        File.WriteAllText(_dir.SavePath, "not a save");
        var unreadable = Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(_dir.SavePath, Json));
        Assert.StartsWith($"the save {_dir.SavePath} cannot be read (", unreadable.Message);
        // An export only reads: it does not set the bad save aside or repair it as a start of the
        // game may.
        Assert.Equal("not a save", File.ReadAllText(_dir.SavePath));

        // Opening through the store gets past the unreadable text and leaves a good save, so the
        // next export can fail only on its target.
        Save(("Coins", 1));
        var noFolder = Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(_dir.SavePath, _dir.File("missing/save.json")));
        Assert.StartsWith("the save cannot be exported to ", noFolder.Message);
    }

    [Theory]
    [InlineData("save.db")]
    [InlineData("save.db-wal")]
    [InlineData("backups/save-20260301-120000.db")]
    [InlineData("another program's.db")]
    public void ExportNeverWritesOverTheSaveOrAnyDatabase(string target)
    {
        using (var store = Open())
        {
            store.SetInt("Coins", 1);
            store.Commit();
            // This copy is a real database but not one of the save's own files, so checking the
            // target against the save's paths would not protect it.
            File.Copy(_dir.SavePath, _dir.File("another program's.db"));
        }
        // The second start finds a save to back up, which gives the report the backup path used
        // below; the commit in it puts the journal file in place.
        using (var store = Open())
        {
            store.SetInt("Coins", 2);
            store.Commit();
            // A backup's real name depends on when it was made, so the name in the test data only
            // selects this case.
            var path = target == "backups/save-20260301-120000.db" ? store.OpenReport.BackupPath! : _dir.File(target);
            var before = FilesAndBytes();

            var refused = Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(store, path));
            Assert.Equal($"the save cannot be exported to {path}: that file is a database (or part of the save), not an export; it was left as it is", refused.Message);
            // Both ways of exporting, from the open store and by path, must refuse.
            Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(_dir.SavePath, path));
            Assert.Equal(before, FilesAndBytes());
        }
    }

    /// <summary>
    /// A number must be plain digits from 0 to 2147483647, with no sign or leading zero. "Platform
    /// Active" has the right start and end but no digits between them, and "Building-" lacks the
    /// text that must follow it.
    /// </summary>
    [Theory]
    [InlineData("Coins", true)]
    [InlineData("coins", false)]
    [InlineData("Coins ", false)]
    [InlineData("CoinsInStorage0", true)]
    [InlineData("CoinsInStorage17", true)]
    [InlineData("CoinsInStorage2147483647", true)]
    [InlineData("CoinsInStorage2147483648", false)]
    [InlineData("CoinsInStorage", false)]
    [InlineData("CoinsInStorage07", false)]
    [InlineData("CoinsInStorage-1", false)]
    [InlineData("CoinsInStorage1a", false)]
    [InlineData("Platform 3 Active", true)]
    [InlineData("Platform  Active", false)]
    [InlineData("Platform 3 Active ", false)]
    [InlineData("Platform 3", false)]
    [InlineData("Building-house by the pier", true)]
    [InlineData("Building-", false)]
    [InlineData("", false)]
    public void KnownKeysTakeExactKeysNumbersWrittenPlainlyAndTextAfterAPrefix(string key, bool known) =>
        Assert.Equal(known, Keys.Contains(key));

    /// <summary>Every file under the test folder with its bytes (the lock and SQLite's scratch index are only named).</summary>
    SortedDictionary<string, string> FilesAndBytes()
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories))
        {
            // An empty text still records that the file exists, so one that appears or vanishes is
            // noticed while its changing content is not.
            result[file] = file.EndsWith(".lock", StringComparison.Ordinal) || file.EndsWith("-shm", StringComparison.Ordinal)
                ? ""
                : Convert.ToBase64String(File.ReadAllBytes(file));
        }
        return result;
    }
}
