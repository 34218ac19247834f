using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Game.Services;

/// <summary>Opens the game's listing page (the desktop opens the configured address in the browser).</summary>
public interface IStorePage
{
    void Open();
}

/// <summary>Opening nothing: tests and runs without a configured address.</summary>
public sealed class NoStorePage : IStorePage
{
    public int Opened { get; private set; }
    public void Open() => Opened++;
}

/// <summary>
/// The listing page at a configured address, opened by the host's URL opener (the desktop's, which
/// hands the address to the browser as one argument, never through a shell). Only http and https
/// addresses are opened; anything else is logged and ignored.
/// </summary>
public sealed class UrlStorePage : IStorePage
{
    readonly Action<string> _openUrl;

    public UrlStorePage(string address, Action<string> openUrl)
    {
        Address = address;
        _openUrl = openUrl;
    }

    public string Address { get; }

    public void Open()
    {
        if (!IsWebAddress(Address))
        {
            Log.Default.Warning($"the store page address '{Address}' is not an http or https address; not opened");
            return;
        }
        _openUrl(Address);
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
