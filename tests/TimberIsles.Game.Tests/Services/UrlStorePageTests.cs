/*
 * Checks that a store page passes on only absolute http and https addresses, in normalised form.
 * The opener is a list's Add method, so each test reads back exactly what would have been opened.
 */
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Services;

public class UrlStorePageTests : GameStatics
{
    [Theory]
    [InlineData("https://example.org/timber-isles", true)]
    [InlineData("http://example.org/app?id=7", true)]
    [InlineData("", false)]
    [InlineData("example.org/timber-isles", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void OnlyWebAddressesReachTheOpener(string address, bool opened)
    {
        Log.Default = Log.Null;
        var calls = new List<string>();
        var page = new UrlStorePage(address, calls.Add);

        page.Open();

        // An accepted address must arrive once and unchanged; a refused one must leave the list
        // empty.
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), calls);
    }

    [Theory]
    [InlineData(" https://example.org/timber-isles")]
    [InlineData("\thttps://example.org/timber-isles")]
    [InlineData("\nhttps://example.org/timber-isles\n")]
    [InlineData("https://example.org/timber-isles  ")]
    public void TheOpenerGetsTheNormalisedAbsoluteAddressNotTheRawText(string address)
    {
        Log.Default = Log.Null;
        var calls = new List<string>();

        new UrlStorePage(address, calls.Add).Open();

        // Outer spaces, tabs and line breaks must be gone by the time the opener is called.
        Assert.Equal(["https://example.org/timber-isles"], calls);
    }
}
