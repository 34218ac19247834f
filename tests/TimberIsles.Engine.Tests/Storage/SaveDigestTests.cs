/*
 * Checks that the digest of a set of keys and values depends on its content and not on the order
 * of writing. The Of helper turns pairs into a dictionary with ordinal keys, so "Coins" and
 * "coins" stay apart, and passes it to SaveDigest.Of.
 */
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

public sealed class SaveDigestTests
{
    static ulong Of(params (string Key, int Value)[] pairs)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs) values[k] = v;
        return SaveDigest.Of(values);
    }

    [Fact]
    public void TheOrderKeysWereWrittenInDoesNotMatter()
    {
        Assert.Equal(Of(("Coins", 5), ("Level1", 2), ("Level2", 3)), Of(("Level2", 3), ("Coins", 5), ("Level1", 2)));
    }

    /// <summary>
    /// The pairs a1 with 2 and a with 12 both read "a12" when run together, so the digest must keep
    /// key and value apart.
    /// </summary>
    [Theory]
    [InlineData("Coins", 5, "Coins", 6)]
    [InlineData("Coins", 5, "coins", 5)]
    [InlineData("a1", 2, "a", 12)]
    [InlineData("Coins", 0, "Coins", int.MinValue)]
    [InlineData("Coins", -1, "Coins", int.MaxValue)]
    public void AnotherKeyOrValueGivesAnotherDigest(string key1, int value1, string key2, int value2)
    {
        Assert.NotEqual(Of((key1, value1), ("Sound", 1)), Of((key2, value2), ("Sound", 1)));
    }

    [Fact]
    public void AnExtraOrMissingKeyChangesIt()
    {
        var two = Of(("Coins", 5), ("Sound", 1));
        Assert.NotEqual(two, Of(("Coins", 5)));
        Assert.NotEqual(two, Of(("Coins", 5), ("Sound", 1), ("GameRated", 0)));
        Assert.Equal("cbf29ce484222325", SaveDigest.Format(Of()));
    }
}
