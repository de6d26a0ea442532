namespace TollLane.Platform.Services;

/// One web request with a short timeout, run off the main thread; the main loop polls it, so a slow
/// or absent network never holds up a frame.
public sealed class ConnectivityCheck
{
    readonly Task<bool> request;

    public ConnectivityCheck(string address, TimeSpan timeout)
    {
        request = Send(address, timeout);
    }

    public bool IsDone => request.IsCompleted;
    /// The request completed without an error; false until it is done.
    public bool Succeeded => request.IsCompletedSuccessfully && request.Result;

    static async Task<bool> Send(string address, TimeSpan timeout)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        try
        {
            using var client = new HttpClient { Timeout = timeout };
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
