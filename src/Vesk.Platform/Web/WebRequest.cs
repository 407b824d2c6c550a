using System.Diagnostics;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vesk.Platform;

/// <summary>
/// One HTTP request through the shared client: GET, URL-encoded form POST, raw POST, PUT, multipart POST.
/// <see cref="Send"/> starts it; it completes on the main thread (the engine's work queue), so every result
/// field changes between frames and never while game code reads it. Wait for it by yielding it from a main-loop
/// task, or <c>await</c> it. Never throws for network faults: they are reported in <see cref="result"/> and
/// <see cref="error"/>. The log gets the method, the URL with secret query values hidden and the outcome;
/// request and reply bodies are never logged.
/// </summary>
public sealed class WebRequest : WaitInstruction
{
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly Func<HttpContent?> _content;
    private readonly TaskCompletionSource<WebRequest> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _abort = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private byte[] _body = [];
    private string? _text;
    private long _uploaded, _uploadTotal = -1, _downloaded, _downloadTotal = -1;
    private bool _sent;

    /// <summary>Seconds a request may take when <see cref="timeoutSeconds"/> is 0.</summary>
    public static float DefaultTimeoutSeconds { get; set; } = 30f;

    private WebRequest(string method, string url, Func<HttpContent?> content)
    {
        this.method = method;
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        _content = content;
    }

    public static WebRequest Get(string url) => new("GET", url, static () => null);

    /// <summary>A URL-encoded form POST, fields in the order of the form.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new("POST", url, form.ToContent);
    }

    /// <summary>A POST of a text body of the given media type.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        new("POST", url, () => new StringContent(body ?? "", Encoding.UTF8, contentType));

    /// <summary>A multipart form POST of fields and files; <paramref name="boundary"/> is chosen when not given.</summary>
    public static WebRequest PostMultipart(string url, IEnumerable<MultipartSection> sections, string? boundary = null)
    {
        ArgumentNullException.ThrowIfNull(sections);
        MultipartSection[] parts = [.. sections];
        return new("POST", url, () => MultipartSection.ToContent(parts, boundary));
    }

    public static WebRequest Put(string url, string body) =>
        new("PUT", url, () => new StringContent(body ?? "", Encoding.UTF8, "text/plain"));

    public static WebRequest Put(string url, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new("PUT", url, () => new ByteArrayContent(body) { Headers = { ContentType = new("application/octet-stream") } });
    }

    public string method { get; }
    public string url { get; }

    /// <summary>
    /// Seconds the whole request may take (connect, send, receive); 0 (or not a number) for
    /// <see cref="DefaultTimeoutSeconds"/>; at most about 49 days, infinity included.
    /// </summary>
    public float timeoutSeconds { get; set; }
    public WebResponseKind responseKind { get; set; } = WebResponseKind.Text;

    public bool isDone { get; private set; }
    public WebResult result { get; private set; }
    /// <summary>The reply's HTTP status, or 0 when none arrived.</summary>
    public long responseCode { get; private set; }
    /// <summary>What went wrong, or none on success.</summary>
    public string? error { get; private set; }

    /// <summary>
    /// The reply body as UTF-8 text ("" before completion or without a body; invalid bytes replaced). A leading
    /// byte order mark is not part of the text (a JSON reader would refuse it).
    /// </summary>
    public string text => _text ??= new UTF8Encoding(false, false).GetString(_body.AsSpan().StartsWith(Utf8Bom) ? _body.AsSpan(3) : _body);

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
    /// <summary>The reply body.</summary>
    public byte[] bytes => _body;

    public float uploadProgress => isDone ? 1f : Fraction(Volatile.Read(ref _uploaded), Volatile.Read(ref _uploadTotal));
    public float downloadProgress => isDone ? 1f : Fraction(Volatile.Read(ref _downloaded), Volatile.Read(ref _downloadTotal));
    public long uploadedBytes => Volatile.Read(ref _uploaded);
    public long downloadedBytes => Volatile.Read(ref _downloaded);

    public IReadOnlyDictionary<string, string> responseHeaders => _responseHeaders;
    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out string? v) ? v : null;

    public override bool KeepWaiting => !isDone;

    /// <summary>Adds a request header (content headers such as Content-Type go on the body).</summary>
    public WebRequest SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("Header names and values cannot hold line breaks.", nameof(value));
        if (_sent) throw new InvalidOperationException("Headers cannot change after the request was sent.");
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>Starts the request (once; later calls do nothing) and returns it.</summary>
    public WebRequest Send()
    {
        if (_sent) return this;
        _sent = true;
        MainThreadContext main = Engine.Current.SyncContext;
        float timeout = timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds;
        _ = Task.Run(() => RunAsync(main, timeout));
        return this;
    }

    /// <summary>Sends if needed; completes on the main thread with this request.</summary>
    public Task<WebRequest> SendAsync() { Send(); return _done.Task; }

    public TaskAwaiter<WebRequest> GetAwaiter() => SendAsync().GetAwaiter();

    /// <summary>Cancels the request; it completes with a connection error.</summary>
    public void Abort() { try { _abort.Cancel(); } catch (ObjectDisposedException) { } }

    protected internal override void Begin() => Send();

    // The longest time-out a timer takes (about 49 days); longer ones, endless ones included, are held to it, so a
    // very long time-out never keeps the request from starting and completing.
    private static readonly double MaxTimeoutSeconds = TimeSpan.FromMilliseconds(uint.MaxValue - 1.0).TotalSeconds;

    private async Task RunAsync(MainThreadContext main, float timeout)
    {
        var clock = Stopwatch.StartNew();
        using var timer = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Min(timeout, MaxTimeoutSeconds)));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, _abort.Token);
        Outcome outcome;
        try { outcome = await ExchangeAsync(linked.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested) { outcome = Outcome.Failed(WebResult.ConnectionError, "Request aborted"); }
        catch (OperationCanceledException) { outcome = Outcome.Failed(WebResult.ConnectionError, $"Request timeout (no complete reply within {timeout:0.###} s)"); }
        catch (Exception ex) { outcome = Outcome.Failed(WebResult.ConnectionError, $"Cannot connect: {Innermost(ex)}"); }
        long ms = clock.ElapsedMilliseconds;
        main.Post(() => Complete(outcome, ms));
    }

    private async Task<Outcome> ExchangeAsync(CancellationToken ct)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Outcome.Failed(WebResult.ConnectionError, "Malformed URL (an absolute http or https address is needed)");

        using var message = new HttpRequestMessage(new HttpMethod(method), uri);
        HttpContent? content = _content();
        if (content is not null)
        {
            byte[] body = await content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            Volatile.Write(ref _uploadTotal, body.Length);
            message.Content = new ProgressContent(body, content, n => Volatile.Write(ref _uploaded, n));
            content.Dispose();
        }
        foreach (var h in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(h.Key, h.Value)) continue;
            if (message.Content is null) continue; // a body header on a request without a body
            message.Content.Headers.Remove(h.Key);
            message.Content.Headers.TryAddWithoutValidation(h.Key, h.Value);
        }

        using HttpResponseMessage response = await WebClientShared.Client
            .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        int code = (int)response.StatusCode;
        Volatile.Write(ref _downloadTotal, response.Content.Headers.ContentLength ?? -1);

        byte[] received;
        try { received = await ReadBodyAsync(response.Content, ct).ConfigureAwait(false); }
        catch (HttpIOException ex) when (ex.HttpRequestError == HttpRequestError.ResponseEnded)
        {
            return new Outcome(WebResult.DataProcessingError, code, $"The reply ended before its declared length ({Volatile.Read(ref _downloaded)} of {response.Content.Headers.ContentLength?.ToString() ?? "?"} bytes)", [], headers);
        }
        catch (Exception ex) when (ex is IOException or HttpRequestException)
        {
            return new Outcome(WebResult.ConnectionError, code, $"The connection broke while receiving: {Innermost(ex)}", [], headers);
        }

        if (code >= 400)
            return new Outcome(WebResult.HttpError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), received, headers);
        if (responseKind == WebResponseKind.Text && !IsUtf8(received))
            return new Outcome(WebResult.DataProcessingError, code, "The reply is not valid UTF-8 text", received, headers);
        return new Outcome(WebResult.Success, code, null, received, headers);
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken ct)
    {
        await using Stream stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            Volatile.Write(ref _downloaded, buffer.Length);
        }
        return buffer.ToArray();
    }

    private void Complete(Outcome o, long ms)
    {
        result = o.Result;
        responseCode = o.Code;
        error = o.Error;
        _body = o.Body;
        _text = null;
        _responseHeaders = o.Headers;
        isDone = true;
        string outcome = o.Result switch
        {
            WebResult.Success => $"{o.Code}",
            WebResult.HttpError => $"HTTP error {o.Code}",
            _ => $"{o.Result}: {o.Error}",
        };
        Log.Write(o.Result == WebResult.Success ? LogLevel.Info : LogLevel.Notice, $"Web {method} {WebLog.Redact(url)} -> {outcome} ({ms} ms)");
        _abort.Dispose();
        _done.TrySetResult(this);
    }

    private static bool IsUtf8(byte[] data) => System.Text.Unicode.Utf8.IsValid(data);

    private static float Fraction(long done, long total) => total > 0 ? Math.Clamp((float)done / total, 0f, 1f) : 0f;

    private static string Innermost(Exception ex)
    {
        while (ex.InnerException is not null) ex = ex.InnerException;
        return ex.Message;
    }

    private sealed record Outcome(WebResult Result, long Code, string? Error, byte[] Body, Dictionary<string, string> Headers)
    {
        public static Outcome Failed(WebResult r, string error) => new(r, 0, error, [], new(StringComparer.OrdinalIgnoreCase));
    }

    public override string ToString() => $"{method} {WebLog.Redact(url)}" + (isDone ? $" ({result}{(responseCode > 0 ? $" {responseCode}" : "")})" : "");
}
