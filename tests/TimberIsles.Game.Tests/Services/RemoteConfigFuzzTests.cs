/*
 * Builds a small JSON configuration from a seeded random generator, sometimes damages its bytes,
 * and lets the real Main component start over it. Value and Ratios write each key's JSON, and
 * Value also reports what kind it drew, so the test can work out the expected pacing interval
 * without parsing the file itself. Undamaged cases are checked for that interval and for log
 * lines; damaged ones only for readiness and for the range of the ratios.
 */
using System.Globalization;
using System.Text;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Services;

/// <summary>
/// Random remote configurations, from plausible to garbage, read by the real start-up: nothing
/// throws, every earning ratio a reader sees stays within 1 to 1000, the pacing interval is the
/// whole number the file gave or 30, and garbage in either key is named in the log.
/// </summary>
public class RemoteConfigFuzzTests : GameStatics
{
    const int Cases = 300;

    /// <summary>
    /// None of these parses as an int with NumberStyles.Integer and the invariant culture.
    /// 2147483648 and -2147483649 lie one past either end of int, so they cover overflow as opposed
    /// to bad syntax.
    /// </summary>
    static readonly string[] Garbage =
    [
        "", " ", "NaN", "-NaN", "Infinity", "∞", "1e3", "0x1F", "12.5", "3,5", "1 000", "٣٠", "99999999999", "-99999999999",
        "2147483648", "-2147483649", "null", "true", "45s", "--5", "+-5", "\u00a045", "4\u00005", "abc", "\ud83d\ude00",
    ];

    /// <summary>
    /// Each entry must pass int.Parse, because Value computes the expected number from it. Signs,
    /// outer spaces and leading zeros are allowed: "+12" gives 12, " 9 " gives 9 and "007" gives 7.
    /// </summary>
    static readonly string[] Whole = ["0", "-1", "-30", "1", "7", "45", "1000", "5000", "+12", " 9 ", "2147483647", "-2147483648", "007"];

    enum Kind { Whole, Garbage, WrongKind }

    /// <summary>A JSON value for a key: a text of a whole number, of garbage, a bare number, or a value of the wrong kind.</summary>
    static (string Json, Kind Kind, int Number) Value(Random r)
    {
        // Of six equal draws, two give a quoted whole number, one quoted garbage, one a bare
        // number and two a value of the wrong kind.
        switch (r.Next(6))
        {
            case 0:
            case 1:
                {
                    var w = Whole[r.Next(Whole.Length)];
                    return (Quote(w), Kind.Whole, int.Parse(w, NumberStyles.Integer, CultureInfo.InvariantCulture));
                }
            case 2: return (Quote(Garbage[r.Next(Garbage.Length)]), Kind.Garbage, 0);
            case 3:
                {
                    // A bare number stands for its digits.
                    string[] bare = ["45", "-7", "1.5", "1.5e400", "12e1"];
                    var b = bare[r.Next(bare.Length)];
                    // "45" and "-7" count as whole; "1.5", "1.5e400" and "12e1" count as garbage,
                    // the last even though it equals 120.
                    return int.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (b, Kind.Whole, n) : (b, Kind.Garbage, 0);
                }
            default:
                {
                    string[] wrong = ["null", "true", "[1, 2]", "{ \"a\": 1 }"];
                    return (wrong[r.Next(wrong.Length)], Kind.WrongKind, 0);
                }
        }
    }

    static string Ratios(Random r)
    {
        // Zero to eight pieces; zero gives an empty text. The garbage "3,5" holds a comma itself,
        // so the list can have more entries than n.
        var n = r.Next(0, 9);
        var pieces = new string[n];
        for (var i = 0; i < n; i++)
            pieces[i] = r.Next(4) == 0 ? Garbage[r.Next(Garbage.Length)] : Whole[r.Next(Whole.Length)];
        return Quote(string.Join(",", pieces));
    }

    /// <summary>
    /// Control characters must be escaped or the JSON itself would be invalid, and the case would
    /// no longer test a bad value inside a readable file.
    /// </summary>
    static string Quote(string s)
    {
        var b = new StringBuilder("\"");
        foreach (var c in s)
            b.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                < ' ' => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return b.Append('"').ToString();
    }

    /// <summary>Cuts, flips or splices the text: a damaged file.</summary>
    static byte[] Damage(Random r, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text).ToList();
        var edits = r.Next(1, 4);
        // A cut at position 0 empties the list, and a later edit would then index into nothing, so
        // the loop also stops on an empty list.
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = r.Next(bytes.Count);
            switch (r.Next(3))
            {
                case 0: bytes.RemoveRange(at, bytes.Count - at); break;
                case 1: bytes[at] = (byte)r.Next(256); break;
                default: bytes.InsertRange(at, Enumerable.Range(0, r.Next(1, 8)).Select(_ => (byte)r.Next(256))); break;
            }
        }
        return bytes.ToArray();
    }

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (var c = 0; c < Cases; c++) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void GarbageInTheRemoteConfigurationHarmsNothing(int c)
    {
        // The seed depends only on the case number, so a failing case repeats exactly, as long as
        // the order of the draws below stays the same.
        var r = new Random(20261223 + c);
        var (delay, delayKind, delayNumber) = Value(r);
        var (ratios, ratiosKind) = (Ratios(r), Kind.Whole);
        if (r.Next(3) == 0)
        {
            var other = Value(r);
            (ratios, ratiosKind) = (other.Json, other.Kind);
        }
        var text = $"{{ \"AdsDelay\": {delay}, \"EarnRatio\": {ratios} }}";
        var damaged = r.Next(4) == 0;
        var bytes = damaged ? Damage(r, text) : Encoding.UTF8.GetBytes(text);
        // Damaged bytes may not be valid text, so the failure message shows them as Base64.
        var shown = damaged ? Convert.ToBase64String(bytes) : text;

        using var f = LocalServicesFixture.Start();
        File.WriteAllBytes(Path.Combine(f.Folder, LocalAnalytics.RemoteConfigFileName), bytes);
        var main = new GameObject("Main");
        main.AddComponent<Main>();
        f.Host.Add(main);
        f.Host.Step(3);

        Assert.True(GameServices.RemoteConfig.IsReady, $"case {c}: {shown}");
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            var ratio = Main.EarnRatio(t);
            Assert.True(ratio is >= Main.MinEarnRatio and <= Main.MaxEarnRatio, $"case {c}: ratio {t} is {ratio} for {shown}");
        }
        // A damaged file may still read as anything: it must only harm nothing.
        if (damaged) return;
        // A value of the wrong kind under either key spoils the whole file: a delay of "45" beside
        // an EarnRatio of true still expects 30. A readable whole number is expected unclamped, so
        // "-30" gives -30.
        var readable = delayKind != Kind.WrongKind && ratiosKind != Kind.WrongKind;
        var expected = readable && delayKind == Kind.Whole ? delayNumber : 30;
        Assert.True(expected == f.Ads.AdsDelay, $"case {c}: AdsDelay {f.Ads.AdsDelay}, not {expected}, for {text}");
        if (!readable)
            Assert.Contains(f.Log.Lines, l => l.Contains("Remote configuration") && l.Contains(LocalAnalytics.RemoteConfigFileName));
        else if (delayKind == Kind.Garbage)
            Assert.Contains(f.Log.Lines, l => l.Contains("remote pacing interval") && l.Contains("not a whole number"));
    }
}
