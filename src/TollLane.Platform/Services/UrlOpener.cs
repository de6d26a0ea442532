namespace TollLane.Platform.Services;

/// Hands a web address or an e-mail draft to the operating system. Only absolute http, https and
/// mailto addresses are passed on: anything else (a file path, text that an opener could read as its
/// own option) is refused.
public abstract class UrlOpener
{
    public static bool IsAllowed(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeMailto)
        && !address.StartsWith('-');

    /// True when the address was handed on.
    public bool Open(string address)
    {
        if (!IsAllowed(address)) return false;
        Launch(address);
        return true;
    }

    protected abstract void Launch(string address);
}

/// Keeps the addresses instead of opening them: headless runs and tests.
public sealed class RecordingUrlOpener : UrlOpener
{
    public readonly List<string> Opened = new();
    protected override void Launch(string address) => Opened.Add(address);
}
