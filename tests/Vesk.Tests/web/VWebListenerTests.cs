/*
 * Exercises VWebListener over real loopback sockets and checks status codes, bodies, log lines and
 * handler counts. Most tests call Start, which sets limits, registers the listener for disposal
 * and opens it on port 0 so that the system picks a free port; requests then go through the shared
 * HttpClient, or as raw bytes where the request must be broken or incomplete. Nested subclasses
 * replace the GET and POST handlers to count, throw or block. Log is static, so the constructor
 * adds a sink of the test's own and Dispose removes it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Web;

public sealed class VWebListenerTests : IDisposable
{
    /// <summary>
    /// Shared by the whole class, so the tests use one connection pool. The timeout turns a
    /// listener that never answers into a failed test instead of a hung run.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list holds just one
    /// test's listeners. Dispose ends them even when an assertion stops the test halfway.
    /// </summary>
    private readonly List<VWebListener> _listeners = [];

    public VWebListenerTests() => Log.AddSink(_log);

    public void Dispose()
    {
        // The listeners go first, while the sink is still attached, so that anything logged during
        // their shutdown still lands in this test's sink.
        foreach (VWebListener l in _listeners) l.Dispose();
        Log.RemoveSink(_log);
    }

    /// <summary>
    /// Applies the limits before opening the port, and registers the listener before the assertion,
    /// so a failed start is still cleaned up. It hands back the concrete type, which lets a test
    /// read the counters of its own subclass.
    /// </summary>
    private T Start<T>(T listener, Action<VWebListenerLimits>? limits = null) where T : VWebListener
    {
        limits?.Invoke(listener.Limits);
        _listeners.Add(listener);
        Assert.True(listener.StartHttpListener(0));
        return listener;
    }

    /// <summary>
    /// Reads Port at the moment of the call, so with a start on port 0 it must be called after the
    /// listener is open.
    /// </summary>
    private static string Url(VWebListener l, string path = "/") => $"http://127.0.0.1:{l.Port}{path}";

    /// <summary>Counts requests in flight and remembers the most seen at once; POST bodies are read to the end.</summary>
    private sealed class CountingListener : VWebListener
    {
        /// <summary>
        /// Handlers run on several threads at once, so this count and the two below it change
        /// through Interlocked; a plain increment could lose updates and make the bound look kept.
        /// </summary>
        private int _inFlight;
        public int MostAtOnce;
        public int Handled;
        public string? LastBody;

        public override int ReadDataGet(HttpContext ctx) => Hold(() => 200);

        /// <summary>
        /// The body is read before Hold is entered, so time spent waiting for a slow upload does
        /// not count as a request in flight. The body "fail" gives 422 and other text gives 201.
        /// </summary>
        public override async Task<int> ReadDataPost(HttpContext ctx)
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            return Hold(() => { LastBody = body; return body == "fail" ? 422 : 201; });
        }

        /// <summary>
        /// Counts itself in, raises the maximum, lingers, counts itself out and then computes the
        /// answer. Handled therefore goes up just for requests that got this far, not for a POST
        /// whose body could not be read.
        /// </summary>
        private int Hold(Func<int> answer)
        {
            int now = Interlocked.Increment(ref _inFlight);
            int seen;
            // Raises the maximum without a lock. With MostAtOnce at 2 and now at 3, the exchange
            // returns 2 and the loop ends. If another thread stored 4 in between, the exchange
            // returns 4, the loop reads again, finds 4 is not below 3 and leaves the higher value
            // in place.
            while ((seen = MostAtOnce) < now && Interlocked.CompareExchange(ref MostAtOnce, now, seen) != seen) { }
            Thread.Sleep(2);   // keeps handlers overlapping so the bound is exercised
            Interlocked.Decrement(ref _inFlight);
            Interlocked.Increment(ref Handled);
            return answer();
        }
    }

    private sealed class ThrowingListener : VWebListener
    {
        /// <summary>
        /// Throws for one path alone, so the same listener can show both the failure and normal
        /// service afterwards.
        /// </summary>
        public override int ReadDataGet(HttpContext ctx) =>
            ctx.Request.Path == "/boom" ? throw new InvalidOperationException("handler failed") : 200;
        /// <summary>
        /// 1000 has four digits and cannot be sent as an HTTP status, so the listener has to
        /// replace it.
        /// </summary>
        public override Task<int> ReadDataPost(HttpContext ctx) => Task.FromResult(1000);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/any/path?x=1")]
    public async Task A_get_to_any_path_answers_200_with_the_body_OK(string path)
    {
        // The plain class is used without a subclass, so this pins the answer of its built-in GET
        // handling.
        VWebListener l = Start(new VWebListener());
        using HttpResponseMessage r = await Client.GetAsync(Url(l, path));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("OK", await r.Content.ReadAsStringAsync());
        // "OK" takes two bytes in UTF-8.
        Assert.Equal(2, r.Content.Headers.ContentLength);
        Assert.Equal("utf-8", r.Content.Headers.ContentType?.CharSet);
    }

    [Fact]
    public async Task Post_goes_to_its_handler_and_the_status_name_is_the_body()
    {
        CountingListener l = Start(new CountingListener());
        using HttpResponseMessage created = await Client.PostAsync(Url(l), new StringContent("안녕"));
        using HttpResponseMessage refused = await Client.PostAsync(Url(l), new StringContent("fail"));
        using HttpResponseMessage put = await Client.PutAsync(Url(l), new StringContent("x"));

        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        Assert.Equal("Created", await created.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, put.StatusCode);
        // The PUT was answered with 405 without reaching Hold; just the two POST requests are
        // counted.
        Assert.Equal(2, l.Handled);
    }

    [Fact]
    public void A_second_listener_on_a_taken_port_answers_false_after_three_notice_lines()
    {
        VWebListener first = Start(new VWebListener());
        // Built by hand because Start asserts success, and here the start has to fail.
        var second = new VWebListener();
        _listeners.Add(second);

        Assert.False(second.StartHttpListener(first.Port));

        string[] lines = [.. _log.Messages()];
        // The other two notices are looked up by position from this one, so their order matters as
        // well as their text, and a message logged between them would fail the test.
        int at = Array.FindIndex(lines, m => m.Contains("Server Start Fail."));
        Assert.True(at >= 0);
        Assert.Contains("Please check administrator rights or port numbers.", lines[at + 1]);
        Assert.Contains("IOException", lines[at + 2]);
        Assert.False(second.IsListening);
    }

    [Fact]
    public void An_address_this_machine_does_not_have_answers_false_after_the_notice_lines()
    {
        var l = new VWebListener { Host = "192.0.2.1" }; // a documentation address, never assigned to a host
        _listeners.Add(l);

        // Port 0 rules out a port conflict, so the address is the sole reason for the bind to
        // fail.
        Assert.False(l.StartHttpListener(0));

        Assert.True(_log.Contains("Server Start Fail."));
        Assert.True(_log.Contains("Please check administrator rights or port numbers."));
        Assert.False(l.IsListening);
    }

    [Fact]
    public async Task A_burst_of_200_concurrent_requests_is_all_answered_with_a_bounded_number_of_handlers()
    {
        CountingListener l = Start(new CountingListener(), x => x.MaxConcurrentHandlers = 4);

        // Even numbers send a GET and odd ones a POST, 100 of each. The collection expression runs
        // the lazy Select to its end, so the 200 requests are started before the first is awaited.
        Task<HttpResponseMessage>[] burst = [.. Enumerable.Range(0, 200).Select(i => i % 2 == 0
            ? Client.GetAsync(Url(l, "/item/" + i))
            : Client.PostAsync(Url(l), new StringContent("body " + i)))];
        HttpResponseMessage[] answers = await Task.WhenAll(burst);

        // Requests beyond the four running handlers must wait their turn: turning one away with an
        // error status would fail here.
        Assert.All(answers, a => Assert.True(a.IsSuccessStatusCode, a.StatusCode.ToString()));
        Assert.Equal(200, l.Handled);
        // The lower end shows that Hold really measured something; the upper end is the limit set
        // above.
        Assert.InRange(l.MostAtOnce, 1, 4);
        foreach (HttpResponseMessage a in answers) a.Dispose();
    }

    [Fact]
    public async Task A_throwing_handler_gets_500_and_an_invalid_status_gets_500_and_the_listener_goes_on()
    {
        ThrowingListener l = Start(new ThrowingListener());

        using HttpResponseMessage boom = await Client.GetAsync(Url(l, "/boom"));
        using HttpResponseMessage invalid = await Client.PostAsync(Url(l), new StringContent(""));
        using HttpResponseMessage after = await Client.GetAsync(Url(l, "/fine"));

        Assert.Equal(HttpStatusCode.InternalServerError, boom.StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, invalid.StatusCode);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        // The client sees just a 500, so the log must carry the exception's message for the cause
        // to be found.
        Assert.True(_log.Contains("handler failed"));
    }

    /// <summary>
    /// Pairs of raw request text and expected status. The bodies announced with a length are never
    /// sent, "ZZ" is not a hexadecimal chunk size, and the 60 generated headers make 61 together
    /// with Host. The unsupported version is the one row answered from the 5xx range.
    /// </summary>
    public static TheoryData<string, string> MalformedRequests => new()
    {
        { "not http at all\r\n\r\n", "400" },
        { "GET / HTTP/1.1\r\n\r\n", "400" },                                             // no Host
        { "GET / HTTP/1.1\r\nHost: x\r\nBroken header line\r\n\r\n", "400" },
        { "POST / HTTP/1.1\r\nHost: x\r\nContent-Length: abc\r\n\r\n", "400" },
        { "POST / HTTP/1.1\r\nHost: x\r\nContent-Length: 99999999\r\n\r\n", "413" },
        { "POST / HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nZZ\r\nabc\r\n0\r\n\r\n", "400" },
        { "GET / HTTP/1.1\r\nHost: x\r\n" + string.Concat(Enumerable.Range(0, 60).Select(i => $"X-H{i}: v\r\n")) + "\r\n", "431" },
        { "GET / HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('a', 40000) + "\r\n\r\n", "431" },
        { "GET /" + new string('p', 10000) + " HTTP/1.1\r\nHost: x\r\n\r\n", "414" },
        { "GET / HTTP/7.0\r\nHost: x\r\n\r\n", "505" },
        { "\0\0\0\0\r\n\r\n", "400" },
    };

    [Theory]
    [MemberData(nameof(MalformedRequests))]
    public async Task Malformed_requests_are_refused_with_a_client_error_and_the_listener_still_serves(string request, string status)
    {
        // With this limit the row announcing 99999999 bytes is too large by its header alone.
        CountingListener l = Start(new CountingListener(), x => x.MaxRequestBodyBytes = 1024);

        // Sent as raw text because HttpClient composes well-formed requests itself and could not
        // produce these.
        string line = await RawHttp.SendAsync(l.Port, request);

        Assert.StartsWith("HTTP/1.1 " + status, line);
        // Handled rises inside Hold, so a POST handler that breaks off while reading a bad chunk
        // also leaves it at 0.
        Assert.Equal(0, l.Handled);
        using HttpResponseMessage after = await Client.GetAsync(Url(l));
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Fact]
    public async Task A_chunked_body_over_the_limit_is_refused_with_413()
    {
        CountingListener l = Start(new CountingListener(), x => x.MaxRequestBodyBytes = 1024);
        var content = new StreamContent(new MemoryStream(new byte[5000]));
        var request = new HttpRequestMessage(HttpMethod.Post, Url(l)) { Content = content };
        // Chunked sending leaves out Content-Length, so the listener cannot refuse by header and
        // has to notice the 5000 bytes passing 1024 while the body is read.
        request.Headers.TransferEncodingChunked = true;

        using HttpResponseMessage r = await Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
    }

    [Fact]
    public async Task A_client_that_never_finishes_its_headers_is_cut_off()
    {
        VWebListener l = Start(new VWebListener(), x => x.RequestHeadersTimeout = TimeSpan.FromMilliseconds(500));
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", l.Port);
        NetworkStream stream = client.GetStream();
        // Neither the last header line nor the header block is ended, so the listener keeps
        // waiting for more until its 500 ms run out.
        await stream.WriteAsync("GET / HTTP/1.1\r\nHost: x\r\nX-Slow: "u8.ToArray());

        // The server ends the connection by itself (with 408 or without a word); the safety limit is generous.
        using var safety = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        string line = await RawHttp.ReadStatusLineAsync(stream, safety.Token);

        // Makes sure the server ended the wait and not the 20-second token.
        Assert.False(safety.IsCancellationRequested);
        Assert.True(line.Length == 0 || line.StartsWith("HTTP/1.1 408"), line);
    }

    [Fact]
    public async Task Paths_outside_the_base_path_are_not_found()
    {
        // BasePath is set before Start opens the listener.
        CountingListener l = new() { BasePath = "/api" };
        Start(l);
        using HttpResponseMessage inside = await Client.GetAsync(Url(l, "/api/users"));
        using HttpResponseMessage outside = await Client.GetAsync(Url(l, "/apix"));
        Assert.Equal(HttpStatusCode.OK, inside.StatusCode);
        // "/apix" starts with the same letters as "/api" but is a different path segment, so a
        // plain text prefix check would wrongly let it in.
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
        Assert.Equal(1, l.Handled);
    }

    [Fact]
    public async Task Stopping_frees_the_port_so_it_can_be_bound_again_and_stopping_twice_is_harmless()
    {
        VWebListener l = Start(new VWebListener());
        int port = l.Port;
        l.StopHttpListener();
        l.StopHttpListener();

        // ThrowsAny also accepts derived exceptions. The failed request shows that the port is
        // closed before the same instance is started on it again.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Client.GetAsync(Url(l)));
        Assert.True(l.StartHttpListener(port));
        using HttpResponseMessage r = await Client.GetAsync(Url(l));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
    }

    private sealed class BlockingListener : VWebListener
    {
        /// <summary>
        /// Completed from inside the handler. Continuations run asynchronously, so the waiting test
        /// does not resume on the handler's own thread and hold it up.
        /// </summary>
        public readonly TaskCompletionSource Entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override int ReadDataGet(HttpContext ctx)
        {
            Entered.TrySetResult();
            // The wait is bounded, so a test that fails before releasing the handler does not
            // block its thread for good.
            Release.Task.Wait(TimeSpan.FromSeconds(20));
            return 200;
        }
    }

    [Fact]
    public async Task Stopping_with_a_request_in_flight_returns_and_frees_the_port()
    {
        BlockingListener l = Start(new BlockingListener(), x => x.ShutdownTimeout = TimeSpan.FromMilliseconds(200));
        int port = l.Port;
        Task<HttpResponseMessage> inFlight = Client.GetAsync(Url(l));
        // Without this wait the stop could come before the request reached the handler, and
        // nothing would be in flight.
        await l.Entered.Task.WaitAsync(TimeSpan.FromSeconds(20));

        // The stop blocks, so it runs on a pool thread where WaitAsync can turn a hang into a
        // timeout. The handler is released after it, so the stop cannot rely on the request
        // finishing first.
        await Task.Run(l.StopHttpListener).WaitAsync(TimeSpan.FromSeconds(20));
        l.Release.SetResult();

        Assert.False(l.IsListening);
        try { (await inFlight).Dispose(); } catch (HttpRequestException) { }   // answered or cut off, never left hanging
        var again = new VWebListener();
        _listeners.Add(again);
        Assert.True(again.StartHttpListener(port));
    }

    [Fact]
    public void The_default_host_is_loopback_only()
    {
        VWebListener l = Start(new VWebListener());
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Every other address can still take the port: the listener holds only 127.0.0.1.
        probe.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, false);
        probe.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), l.Port));
        Assert.Equal("127.0.0.1", l.Host);
    }
}
