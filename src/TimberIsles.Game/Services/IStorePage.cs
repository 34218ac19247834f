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
        if (Normalised(Address) is not { } address)
        {
            Log.Default.Warning($"the store page address '{LogText.Cut(Address)}' is not an http or https address; not opened");
            return;
        }
        _openUrl(address);
    }

    public static bool IsWebAddress(string address) => Normalised(address) != null;

    /// <summary>
    /// The absolute http or https address the text names, as the opener must get it (white space
    /// around it gone, what needs escaping escaped), or null when it names none.
    /// </summary>
    public static string? Normalised(string address) =>
        Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri.AbsoluteUri
            : null;
}
