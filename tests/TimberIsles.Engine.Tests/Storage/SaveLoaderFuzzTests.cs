/*
 * Damages a real save in a random but repeatable way, opens it, and checks that the outcome fits
 * the backups available. RealSaveFixture makes the good save and backup bytes once, and all seeds
 * share them, so the damage methods work on copies. Each case writes its files to its own folder,
 * opens the store, checks the report, writes one value and opens again to see that the result is a
 * sound save.
 */
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>A real save file and a backup of it, made once for the fuzz cases.</summary>
public sealed class RealSaveFixture : IDisposable
{
    readonly TempDir _dir = new();

    public RealSaveFixture()
    {
        var time = new FakeTime(new DateTime(2026, 1, 1));
        using (var store = SqlitePreferences.Open(_dir.SavePath, Log.Null, new SaveOptions { Time = time }))
        {
            // Enough keys for several pages, so that damage can hit one page and spare another.
            for (var i = 0; i < 400; i++)
                store.SetInt("CoinsInStorage" + i, i * 7919);
            store.SetInt("Building-house by the pier", -3);
            Values = store.CopyValues();
        }
        time.Advance(TimeSpan.FromMinutes(1));
        // Opening the save again is what makes the backup, since the first opening had no save to
        // copy. Single below relies on there being exactly one.
        SqlitePreferences.Open(_dir.SavePath, Log.Null, new SaveOptions { Time = time }).Dispose();
        // Read only after the store is closed, so that its writes are in the file.
        Save = File.ReadAllBytes(_dir.SavePath);
        Backup = File.ReadAllBytes(SqlitePreferences.ListBackups(_dir.SavePath).Single());
    }

    public byte[] Save { get; }

    public byte[] Backup { get; }

    public Dictionary<string, int> Values { get; }

    public void Dispose() => _dir.Dispose();
}

/// <summary>
/// Seeded random damage to the save (random bytes, cut-off files, zeroed pages, overwritten bytes),
/// with and without backups: the store always opens, and nothing that was on disk is lost.
/// </summary>
public sealed class SaveLoaderFuzzTests(RealSaveFixture real) : IClassFixture<RealSaveFixture>, IDisposable
{
    const int PageSize = 4096;

    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (var seed = 0; seed < 300; seed++)
            seeds.Add(seed);
        return seeds;
    }

    /// <summary>
    /// A member is picked by casting a number from 0 to 3, so the values must stay contiguous from
    /// 0.
    /// </summary>
    enum Backups { None, Good, DamagedNewestThenGood, OnlyDamaged }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void DamagedSaveAlwaysOpensAndKeepsItsBytes(int seed)
    {
        // One generator feeds the damage, the choice of backups and the backup damage, in that
        // order. Adding or moving a draw changes what each seed stands for.
        var random = new Random(seed);
        var damaged = Damage(random, out var how);
        var backups = (Backups)random.Next(4);
        var backupsFolder = Path.Combine(_dir.Path, "backups");
        Directory.CreateDirectory(backupsFolder);
        // The good backup is dated January and the damaged one below February, so with both
        // present the damaged one is newer and must be passed over.
        if (backups is Backups.Good or Backups.DamagedNewestThenGood)
            File.WriteAllBytes(Path.Combine(backupsFolder, "save-20250101-000000.db"), real.Backup);
        if (backups is Backups.DamagedNewestThenGood or Backups.OnlyDamaged)
            File.WriteAllBytes(Path.Combine(backupsFolder, "save-20250202-000000.db"), DamageBackup(random));
        File.WriteAllBytes(_dir.SavePath, damaged);
        var time = new FakeTime(new DateTime(2026, 6, 1));
        var context = $"seed {seed}: {how}, backups {backups}";

        SaveOpenReport report;
        using (var store = SqlitePreferences.Open(_dir.SavePath, Log.Null, new SaveOptions { Time = time }))
        {
            report = store.OpenReport;
            switch (report.Outcome)
            {
                case SaveOpenOutcome.Loaded:
                    // Accepted as it was: then it was backed up before anything was written.
                    Assert.True(store.Count == 0 || report.BackupPath is not null, context);
                    break;
                case SaveOpenOutcome.Created:
                    Assert.True(store.Count == 0, context);
                    break;
                case SaveOpenOutcome.Restored:
                    Assert.True(backups != Backups.None && backups != Backups.OnlyDamaged, context);
                    // The default is one more than the expected value, so a missing key cannot
                    // pass as a match, and the equal counts rule out extra keys.
                    Assert.True(real.Values.Count == store.Count && real.Values.All(kv => store.GetInt(kv.Key, kv.Value + 1) == kv.Value), context);
                    break;
                case SaveOpenOutcome.StartedFresh:
                    Assert.True(backups is Backups.None or Backups.OnlyDamaged, context);
                    Assert.True(store.Count == 0, context);
                    break;
            }
            // Whatever was moved aside must equal the damaged file byte for byte. Nothing may be
            // missing from the report when the save was restored or started fresh.
            if (report.MovedAsidePath is not null)
                Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(report.MovedAsidePath)), context);
            else
                Assert.True(report.Outcome is SaveOpenOutcome.Loaded or SaveOpenOutcome.Created, context);
            store.SetInt("Coins", seed);
        }

        time.Advance(TimeSpan.FromMinutes(1));
        using var reopened = SqlitePreferences.Open(_dir.SavePath, Log.Null, new SaveOptions { Time = time });
        // Whatever the first opening met, the second must find a save that loads without help.
        Assert.True(reopened.OpenReport.Outcome == SaveOpenOutcome.Loaded, context + $", then {reopened.OpenReport.Outcome}: {reopened.OpenReport.Problem}");
        Assert.True(reopened.GetInt("Coins", -1) == seed, context);
    }

    byte[] Damage(Random random, out string how)
    {
        var bytes = (byte[])real.Save.Clone();
        switch (random.Next(4))
        {
            case 0:
                // Gives 1 to 12287 bytes, as the upper bound is exclusive.
                var noise = new byte[random.Next(1, 3 * PageSize)];
                random.NextBytes(noise);
                how = $"{noise.Length} random bytes";
                return noise;
            case 1:
                // At least one byte stays and at least one is cut off.
                var length = random.Next(1, bytes.Length);
                how = $"cut to {length} of {bytes.Length} bytes";
                return bytes[..length];
            case 2:
                var pages = bytes.Length / PageSize;
                var zeroed = new List<int>();
                // Draws one to three pages; the same page may come up twice, and page 0 holds the
                // database header.
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    var page = random.Next(pages);
                    zeroed.Add(page);
                    Array.Clear(bytes, page * PageSize, PageSize);
                }
                how = "zeroed pages " + string.Join(", ", zeroed);
                return bytes;
            default:
                var at = new List<int>();
                for (var n = random.Next(1, 9); n > 0; n--)
                {
                    var position = random.Next(bytes.Length);
                    at.Add(position);
                    // The new byte can equal the old one, so a case may leave the save intact;
                    // Loaded is then the right outcome.
                    bytes[position] = (byte)random.Next(256);
                }
                how = "bytes overwritten at " + string.Join(", ", at);
                return bytes;
        }
    }

    /// <summary>
    /// The damage here must be certain to show, unlike that done to the save: the test demands a
    /// fresh start when the only backup is a damaged one, so a backup that still loaded would fail
    /// it.
    /// </summary>
    byte[] DamageBackup(Random random)
    {
        var bytes = (byte[])real.Backup.Clone();
        // Damage that no check can miss: the header or the whole second half.
        if (random.Next(2) == 0)
            Array.Clear(bytes, 0, 100);
        else
            bytes = bytes[..(bytes.Length / 2)];
        return bytes;
    }
}
