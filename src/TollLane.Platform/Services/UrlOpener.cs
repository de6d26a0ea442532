namespace TollLane.Platform.Services;

/// Hands a web address, an e-mail draft or a folder to the operating system. Only absolute http, https
/// and mailto addresses, and the full paths of existing folders, are passed on: anything else (a relative
/// path, text that an opener could read as its own option) is refused.
public abstract class UrlOpener
{
    public static bool IsAllowed(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeMailto)
        && !address.StartsWith('-');

    /// True when the address was handed on and the opener started.
    public bool Open(string address) => IsAllowed(address) && Launch(address);

    /// Shows a folder in the system's file manager; true when it was handed on and the opener started.
    public bool OpenFolder(string folder) =>
        Path.IsPathFullyQualified(folder) && Directory.Exists(folder) && Launch(Path.GetFullPath(folder));

    /// Opens an address or a folder that has passed the checks above; false when no opener could be started.
    protected abstract bool Launch(string address);
}

/// Keeps the addresses instead of opening them: headless runs and tests.
public sealed class RecordingUrlOpener : UrlOpener
{
    public readonly List<string> Opened = new();
    protected override bool Launch(string address)
    {
        Opened.Add(address);
        return true;
    }
}
