/*
 * Runs one set of expectations against two kinds of IPreferences store, one in memory and one kept
 * by SQLite. Each theory gets a kind name from Kinds and hands it to Create, so the test body is
 * the same for both. xUnit builds a new instance of the class for each case, so the temporary
 * folder and the list of opened stores belong to one case, and Dispose clears them up after it.
 */
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>What the game relies on from either store.</summary>
public sealed class PreferencesContractTests : IDisposable
{
    readonly TempDir _dir = new();
    /// <summary>
    /// Holds the SQLite stores that Create opened; a memory store is never added.
    /// </summary>
    readonly List<IDisposable> _opened = [];

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    IPreferences Create(string kind)
    {
        if (kind == "memory")
            return new MemoryPreferences();
        var store = SqlitePreferences.Open(_dir.SavePath, Log.Null);
        _opened.Add(store);
        return store;
    }

    public void Dispose()
    {
        // Stores are closed before the folder goes, because an open database file can keep its
        // folder from being deleted on some systems.
        foreach (var store in _opened)
            store.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AbsentKeyReadsTheCallersDefault(string kind)
    {
        var prefs = Create(kind);
        Assert.False(prefs.HasKey("Upg_Speed"));
        Assert.Equal(1, prefs.GetInt("Upg_Speed", 1));
        Assert.Equal(30, prefs.GetInt("AdsDelay", 30));
        // With no second argument the default is 0.
        Assert.Equal(0, prefs.GetInt("Coins"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WrittenValueIsReadBackAndReplacesTheOldOne(string kind)
    {
        var prefs = Create(kind);
        prefs.SetInt("Coins", 10);
        prefs.SetInt("Coins", -7);
        prefs.SetInt("Sound", 0);
        Assert.True(prefs.HasKey("Coins"));
        // The defaults 5 here and 1 below differ from the stored values, so a read that missed the
        // key would show up.
        Assert.Equal(-7, prefs.GetInt("Coins", 5));
        Assert.Equal(0, prefs.GetInt("Sound", 1));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RevisionMovesWithEveryChangeOfAValueAndOnlyThen(string kind)
    {
        var prefs = Create(kind);
        var seen = prefs.Revision;
        // Compares the revision with the one seen at the last call, then moves the mark on, so
        // each step is judged by itself. Only inequality is asked for, not a step of one.
        void Changed(bool expected, string what)
        {
            Assert.True((prefs.Revision != seen) == expected, what);
            seen = prefs.Revision;
        }

        prefs.GetInt("Coins", 3);
        prefs.HasKey("Coins");
        Changed(false, "reads");
        // GetInt would give 0 before and after this write, yet it counts as a change because the
        // key now exists.
        prefs.SetInt("Coins", 0);
        Changed(true, "a new key, set to 0");
        prefs.SetInt("Coins", 0);
        Changed(false, "the same value again");
        prefs.SetInt("Coins", 5);
        Changed(true, "a new value");
        prefs.DeleteKey("Sound");
        Changed(false, "an absent key deleted");
        prefs.DeleteKey("Coins");
        Changed(true, "a key deleted");
        prefs.SetInt("Upg_Speed", 2);
        Changed(true, "another key set");
        // Upg_Speed is the one key left here, so this wipe has something to remove and the next
        // one has not.
        prefs.DeleteAll();
        Changed(true, "everything wiped");
        prefs.DeleteAll();
        Changed(false, "an empty store wiped");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ExtremeValuesAreKeptExactly(string kind)
    {
        var prefs = Create(kind);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        Assert.Equal(int.MinValue, prefs.GetInt("min"));
        Assert.Equal(int.MaxValue, prefs.GetInt("max"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteKeyRemovesThatKeyOnly(string kind)
    {
        var prefs = Create(kind);
        prefs.SetInt("LogsCount", 12);
        // This key begins with the one deleted below, so a delete that matched by prefix would be
        // caught.
        prefs.SetInt("LogsCount1", 3);
        prefs.DeleteKey("LogsCount");
        // Deleting an absent key must pass without an exception.
        prefs.DeleteKey("never written");
        Assert.False(prefs.HasKey("LogsCount"));
        Assert.Equal(0, prefs.GetInt("LogsCount"));
        Assert.Equal(3, prefs.GetInt("LogsCount1"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteAllEmptiesTheStoreWhichThenTakesNewWrites(string kind)
    {
        var prefs = Create(kind);
        prefs.SetInt("Coins", 500);
        prefs.SetInt("DefaultsSet", 1);
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("Coins"));
        Assert.False(prefs.HasKey("DefaultsSet"));
        // The key returns alone: a write after the wipe must not bring Coins back.
        prefs.SetInt("DefaultsSet", 1);
        Assert.Equal(1, prefs.GetInt("DefaultsSet"));
        Assert.False(prefs.HasKey("Coins"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KeysAreTextsComparedExactly(string kind)
    {
        var prefs = Create(kind);
        // The three keys differ only in case or in a trailing space, and must not overwrite one
        // another.
        prefs.SetInt("coins", 1);
        prefs.SetInt("Coins", 2);
        prefs.SetInt("Coins ", 3);
        Assert.Equal(1, prefs.GetInt("coins"));
        Assert.Equal(2, prefs.GetInt("Coins"));
        Assert.Equal(3, prefs.GetInt("Coins "));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void NullKeyIsRefused(string kind)
    {
        var prefs = Create(kind);
        Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => prefs.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.DeleteKey(null!));
    }
}
