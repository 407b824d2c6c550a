namespace Vesk;

/// <summary>Fetches workbook bytes from a local path, a file URL or an http(s) URL, with a time limit.</summary>
internal static class VWorkbookFetch
{
    public static async Task<byte[]> FetchAsync(string location, TimeSpan timeout)
    {
        if (Uri.TryCreate(location, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            using var http = new HttpClient { Timeout = timeout };
            HttpResponseMessage response;
            try { response = await http.GetAsync(uri).ConfigureAwait(false); }
            catch (TaskCanceledException e) { throw new TimeoutException($"Fetching the workbook '{location}' took longer than {timeout.TotalSeconds:0} s.", e); }
            using (response)
            {
                // An error page is not a workbook: report the status instead of opening the body.
                if (!response.IsSuccessStatusCode)
                    throw new IOException($"Fetching the workbook '{location}' failed: HTTP {(int)response.StatusCode} {response.ReasonPhrase}.");
                return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            }
        }
        string path = uri is { IsFile: true } ? uri.LocalPath : location;
        using var cts = new CancellationTokenSource(timeout);
        try { return await File.ReadAllBytesAsync(path, cts.Token).ConfigureAwait(false); }
        catch (OperationCanceledException e) { throw new TimeoutException($"Reading the workbook '{location}' took longer than {timeout.TotalSeconds:0} s.", e); }
    }
}
