/*
 * Tests VWebClient against local servers: text, byte and stream reads for the HTTP methods,
 * failures and time-outs, long polling, uploads with retries, default headers and multipart
 * bodies. FromWorker starts a call on a worker thread while the test's own thread runs the frames,
 * which lets a test check that the answer arrives on the main thread. The other tests hand the
 * task straight to MainLoop, which also runs frames until it ends. What was really sent is read
 * from server.Seen, and logged failures from the host's log. The client's settings are static, so
 * they are reset before and after each test.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Web;

public sealed class VWebClientTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Tests change the time-out and the default headers, and both would otherwise carry over into
    /// the next test.
    /// </summary>
    public VWebClientTests() => VWebClient.ResetForTests();

    public void Dispose()
    {
        VWebClient.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// Read this after FromWorker, whose Install call makes the test's thread the main one.
    /// </summary>
    private int MainThreadId => _host.Engine.SyncContext.MainThreadId;

    /// <summary>
    /// Starts <paramref name="call"/> on a worker thread, runs frames until it ends and answers its value with the
    /// thread its task completed on.
    /// </summary>
    private (T value, int thread) FromWorker<T>(Func<Task<T>> call)
    {
        _host.Engine.Install();   // the thread that runs the frames is the main thread
        // No managed thread has the id -1, so a continuation that never ran cannot pass for the
        // main thread.
        int thread = -1;
        Task<T>? inner = null;
        // This task ends as soon as the call has handed back its own task, not when the request is
        // done, so waiting for it below is short and needs no frames.
        Task started = Task.Run(() =>
        {
            inner = call();
            // ExecuteSynchronously keeps the continuation on the thread that completes the call.
            // Without it the continuation could go to a pool thread, and the recorded id would say
            // nothing about the call.
            inner.ContinueWith(_ => thread = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        });
        // No frame runs until the continuation is registered: the call can only finish on the main thread, so it
        // cannot complete before the thread it completes on is recorded.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the call did not start");
        T value = MainLoop.Result(_host, inner!);
        return (value, thread);
    }

    /// <summary>
    /// The declared charset makes the client decode the echoed Korean text as UTF-8.
    /// </summary>
    private static LocalServer Echo() => new(async (ctx, seen) =>
    {
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(seen.Method + ":" + Encoding.UTF8.GetString(seen.Body));
    });

    /// <summary>
    /// Each row pairs the expected HTTP method with a call. The call takes the address as a
    /// parameter because the server starts later, inside the test.
    /// </summary>
    public static TheoryData<string, Func<string, Task<string>>> TextReads => new()
    {
        { "POST", url => VWebClient.PostStringAsync(url, VWebClient.MakeJsonContent(new Dictionary<string, string> { ["이름"] = "a=b" })) },
        { "GET", url => VWebClient.GetStringAsync(url) },
        { "PUT", url => VWebClient.PutStringAsync(url, VWebClient.MakeJsonContent(new Dictionary<string, string> { ["이름"] = "a=b" })) },
        { "DELETE", url => VWebClient.DeleteStringAsync(url) },
        { "PATCH", url => VWebClient.PatchStringAsync(url, VWebClient.MakeJsonContent(new Dictionary<string, string> { ["이름"] = "a=b" })) },
    };

    [Theory]
    [MemberData(nameof(TextReads))]
    public void Text_reads_send_their_method_and_body_and_answer_on_the_main_thread(string method, Func<string, Task<string>> read)
    {
        using LocalServer server = Echo();

        (string text, int thread) = FromWorker(() => read(server.Url("/x")));

        // Exactly one recorded request also shows that a successful read is not sent again.
        SeenRequest seen = Assert.Single(server.Seen);
        Assert.Equal(method, seen.Method);
        Assert.Equal(MainThreadId, thread);
        if (method is "GET" or "DELETE")
        {
            Assert.Equal(method + ":", text);
            Assert.Empty(seen.Body);
        }
        else
        {
            Assert.Equal(method + ":{\"이름\":\"a=b\"}", System.Text.RegularExpressions.Regex.Unescape(text));
            Assert.Equal("application/json; charset=utf-8", seen.Headers.ContentType.ToString());
        }
    }

    /// <summary>
    /// The PUT row sends its bytes from a stream and the POST and PATCH rows from an array, and all
    /// three must arrive as 1, 2, 3.
    /// </summary>
    public static TheoryData<string, Func<string, Task<byte[]?>>> ByteReads => new()
    {
        { "POST", url => VWebClient.PostBinaryAsync(url, VWebClient.MakeByteArrayContent([1, 2, 3])) },
        { "PUT", url => VWebClient.PutByteArrayAsync(url, VWebClient.MakeStreamContent(new MemoryStream([1, 2, 3]))) },
        { "PATCH", url => VWebClient.PatchByteArrayAsync(url, VWebClient.MakeByteArrayContent([1, 2, 3])) },
        { "GET", url => VWebClient.GetByteArrayAsync(url) },
        { "DELETE", url => VWebClient.DeleteByteArrayAsync(url) },
    };

    [Theory]
    [MemberData(nameof(ByteReads))]
    public void Byte_reads_carry_stream_and_byte_bodies_and_answer_the_whole_reply(string method, Func<string, Task<byte[]?>> read)
    {
        // The server returns the body with a 9 added, so GET and DELETE answer [9] and the others
        // [1, 2, 3, 9]. A lost or cut reply would show up in either case.
        using var server = new LocalServer((ctx, seen) => ctx.Response.Body.WriteAsync(seen.Body.Concat(new byte[] { 9 }).ToArray()).AsTask());

        (byte[]? bytes, int thread) = FromWorker(() => read(server.Url()));

        SeenRequest seen = Assert.Single(server.Seen);
        Assert.Equal(method, seen.Method);
        Assert.Equal(MainThreadId, thread);
        byte[] sent = method is "GET" or "DELETE" ? [] : [1, 2, 3];
        Assert.Equal(sent, seen.Body);
        Assert.Equal([.. sent, 9], bytes);
        if (sent.Length > 0) Assert.Equal("application/octet-stream", seen.Headers.ContentType.ToString());
    }

    [Fact]
    public void Stream_reads_answer_a_readable_copy_of_the_body()
    {
        using LocalServer server = LocalServer.Answering(200, "스트림");
        (Stream? stream, _) = FromWorker(() => VWebClient.GetStreamAsync(server.Url()));
        Assert.NotNull(stream);
        // The stream is read after the call has ended, so it must not depend on a response that is
        // already closed.
        Assert.Equal("스트림", new StreamReader(stream).ReadToEnd());
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void A_status_other_than_2xx_logs_one_retry_line_sends_once_and_answers_empty_on_the_main_thread(int status)
    {
        using LocalServer server = LocalServer.Answering(status, "error page");

        (string text, int thread) = FromWorker(() => VWebClient.GetStringAsync(server.Url()));
        (byte[]? bytes, _) = FromWorker(() => VWebClient.PostBinaryAsync(server.Url(), null));

        // On failure a text read answers an empty string, while a byte read answers null.
        Assert.Equal("", text);
        Assert.Null(bytes);
        Assert.Equal(MainThreadId, thread);
        // One request from each of the two calls: the log line mentions a retry, but nothing is
        // sent a second time.
        Assert.Equal(2, server.Seen.Count);
        Assert.Single(_host.LogLines.Messages(), m => m.Contains("GetAsync : Retry..?"));
        Assert.Single(_host.LogLines.Messages(), m => m.Contains("PostAsync : Retry..?"));
    }

    [Fact]
    public void A_refused_connection_answers_null_and_logs_the_error()
    {
        string url = $"http://127.0.0.1:{LocalServer.RefusingPort()}/";

        // DeleteAsync exposes the failure as a null response, and the string form built on the
        // same method turns it into an empty text.
        HttpResponseMessage? response = MainLoop.Result(_host, VWebClient.DeleteAsync(url));
        (string text, int thread) = FromWorker(() => VWebClient.DeleteStringAsync(url));

        Assert.Null(response);
        Assert.Equal("", text);
        Assert.Equal(MainThreadId, thread);
        Assert.True(_host.LogLines.Contains("HttpRequestException"));
        Assert.True(_host.LogLines.Contains("DeleteAsync : Retry..?"));
    }

    [Fact]
    public void A_server_slower_than_the_time_out_answers_null_and_a_cancelled_caller_gets_a_cancellation()
    {
        // Holds back the server's reply until the finally block, so the client's limit or its
        // token must end each request. The handler also waits on RequestAborted and so stops when
        // the client leaves.
        var release = new TaskCompletionSource();
        using var server = new LocalServer(async (ctx, _) => { await release.Task.WaitAsync(ctx.RequestAborted); await ctx.Response.WriteAsync("late"); });
        VWebClient.RequestTimeout = TimeSpan.FromMilliseconds(200);

        try
        {
            Assert.Equal("", FromWorker(() => VWebClient.GetStringAsync(server.Url())).value);
            Assert.True(_host.LogLines.Contains("gave no answer within"));

            // The limit is now far longer than the 50 ms before the cancellation, so the second
            // request can end early through the token alone. The caller then sees a cancelled
            // task, not the empty text of a time-out.
            VWebClient.RequestTimeout = TimeSpan.FromSeconds(30);
            using var cts = new CancellationTokenSource();
            Task<string> cancelled = VWebClient.GetStringAsync(server.Url(), cts.Token);
            cts.CancelAfter(50);
            MainLoop.RunUntilDone(_host, cancelled);
            Assert.True(cancelled.IsCanceled);
        }
        finally { release.TrySetResult(); }
    }

    [Fact]
    public void Long_polling_waits_for_the_server_without_a_time_limit_and_fails_on_an_error_status()
    {
        var release = new TaskCompletionSource();
        using var server = new LocalServer(async (ctx, seen) =>
        {
            if (seen.PathAndQuery == "/broken") { ctx.Response.StatusCode = 500; return; }
            await ctx.Response.StartAsync();   // headers arrive first; the body waits for the event
            await release.Task;
            await ctx.Response.WriteAsync("event 1");
        });
        VWebClient.RequestTimeout = TimeSpan.FromMilliseconds(100);   // does not apply to long polling

        Task<string> poll = VWebClient.LongPollingAsync(server.Url("/poll"));
        // 400 ms is four times the limit set above, so a request bound by it would have ended by
        // now.
        Thread.Sleep(400);
        Assert.False(poll.IsCompleted);
        release.SetResult();

        Assert.Equal("event 1", MainLoop.Result(_host, poll));
        Task<string> broken = VWebClient.LongPollingAsync(server.Url("/broken"));
        MainLoop.RunUntilDone(_host, broken);
        // Long polling differs here from the ordinary reads: an error status faults the task
        // instead of giving an empty text.
        Assert.IsType<HttpRequestException>(broken.Exception?.InnerException);
    }

    [Fact]
    public void An_upload_writes_1_MiB_chunks_with_progress_and_sends_its_content_type()
    {
        using LocalServer server = LocalServer.Answering(201);
        // 2621440 bytes are 2.5 MiB, so the upload takes two full chunks of 1048576 bytes and a
        // last one of 524288.
        byte[] data = new byte[2621440];
        // The fixed seed gives the same bytes on each run, and varied content makes swapped or
        // repeated chunks visible in the final comparison.
        new Random(7).NextBytes(data);
        var reports = new List<VUploadProgress>();

        // The lock allows for reports that arrive on a thread other than the test's.
        bool ok = MainLoop.Result(_host, VWebClient.BinaryUpload(server.Url("/up"), "image/png", data, p => { lock (reports) reports.Add(p); }));

        Assert.True(ok);
        // The counts are running totals, not chunk sizes, and the last equals the full length,
        // which gives 100 percent.
        Assert.Equal([1048576L, 2097152L, 2621440L], reports.Select(r => r.BytesSent));
        Assert.All(reports, r => Assert.Equal(2621440L, r.TotalBytesToSend));
        Assert.Equal(100, reports[^1].ProgressPercentage);
        SeenRequest seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("image/png", seen.Headers.ContentType.ToString());
        Assert.Equal(data, seen.Body);
        Assert.True(_host.LogLines.Contains("BinaryUpload Complate"));
    }

    /// <summary>
    /// The attempts are one plus the retries, held between 0 and MaxUploadRetries: 2 gives 3
    /// attempts, 99 gives one plus the maximum, and -5 gives a single attempt.
    /// </summary>
    [Theory]
    [InlineData(500, 2, 3)]
    [InlineData(404, 0, 1)]
    [InlineData(503, 99, 1 + VWebClient.MaxUploadRetries)]
    [InlineData(500, -5, 1)]
    public void A_failing_upload_answers_false_after_one_plus_the_bounded_retries(int status, int retries, int attempts)
    {
        using LocalServer server = LocalServer.Answering(status);

        bool ok = MainLoop.Result(_host, VWebClient.BinaryUpload(server.Url(), "application/octet-stream", [1, 2, 3], retries, null));

        Assert.False(ok);
        Assert.Equal(attempts, server.Seen.Count);
        // Each attempt writes one "Try" line, so the log must agree with the number of requests
        // the server saw.
        Assert.Equal(attempts, _host.LogLines.Messages().Count(m => m.Contains("BinaryUpload Try")));
        Assert.DoesNotContain(_host.LogLines.Messages(), m => m.Contains("BinaryUpload Complate"));
    }

    [Fact]
    public void An_upload_retries_refused_connections_and_succeeds_once_the_server_answers_2xx()
    {
        string refused = $"http://127.0.0.1:{LocalServer.RefusingPort()}/";
        // A refused connection uses up retries just as an error status does: two retries make
        // three tries, and the result is false instead of an exception.
        Assert.False(MainLoop.Result(_host, VWebClient.BinaryUpload(refused, "text/plain", [1], 2, null)));
        Assert.Equal(3, _host.LogLines.Messages().Count(m => m.Contains("BinaryUpload Try")));
        Assert.True(_host.LogLines.Contains("BinaryUpload Fail : System.Net.Http.HttpRequestException"));

        int calls = 0;
        using var flaky = new LocalServer((ctx, _) =>
        {
            // The counter makes the first two requests fail with 502 and the third succeed. Five
            // retries are allowed, but the upload must stop after that third request.
            ctx.Response.StatusCode = Interlocked.Increment(ref calls) < 3 ? 502 : 200;
            return Task.CompletedTask;
        });
        Assert.True(MainLoop.Result(_host, VWebClient.BinaryUpload(flaky.Url(), "text/plain", [1], 5, null)));
        Assert.Equal(3, flaky.Seen.Count);
    }

    [Fact]
    public void Default_headers_are_set_replacing_all_values_added_and_removed()
    {
        using LocalServer server = Echo();
        // Adding keeps earlier values, so two adds travel as "one, two", while SetDefaultHeader
        // below replaces them all.
        VWebClient.AddDefaultHeader("X-Tag", "one");
        VWebClient.AddDefaultHeader("X-Tag", "two");
        MainLoop.Result(_host, VWebClient.GetStringAsync(server.Url()));
        VWebClient.SetDefaultHeader("X-Tag", "only");
        MainLoop.Result(_host, VWebClient.GetStringAsync(server.Url()));
        // The value passed here was never set, yet the whole header goes: removal works by name.
        VWebClient.RemoveDefaultHeader("X-Tag", "ignored");
        MainLoop.Result(_host, VWebClient.GetStringAsync(server.Url()));

        IReadOnlyList<SeenRequest> seen = server.Seen;
        Assert.Equal("one, two", seen[0].Headers["X-Tag"].ToString());
        Assert.Equal("only", seen[1].Headers["X-Tag"].ToString());
        Assert.False(seen[2].Headers.ContainsKey("X-Tag"));
        // The content type belongs to each body, which brings its own, so it is refused as a
        // default for all requests.
        Assert.Throws<ArgumentException>(() => VWebClient.SetDefaultHeader(VWebClient.CONTENT_TYPE, "text/plain"));
    }

    [Fact]
    public void A_multipart_body_keeps_its_parts_in_order()
    {
        using LocalServer server = Echo();
        // The parts are given their disposition by hand, and the quotes inside Name and FileName
        // are part of the values, so the search below can look for them literally.
        var first = new StringContent("alpha");
        first.Headers.ContentDisposition = new System.Net.Http.Headers.ContentDispositionHeaderValue("form-data") { Name = "\"a\"" };
        // The bytes 0x41 and 0x42 are "AB" in ASCII, which is how they appear in the echoed text.
        var second = new ByteArrayContent([0x41, 0x42]);
        second.Headers.ContentDisposition = new System.Net.Http.Headers.ContentDispositionHeaderValue("form-data") { Name = "\"b\"", FileName = "\"b.bin\"" };

        string text = MainLoop.Result(_host, VWebClient.PostStringAsync(server.Url(), VWebClient.MakeMultiformContent([first, second])));

        Assert.StartsWith("multipart/form-data; boundary=", server.Seen[0].Headers.ContentType.ToString());
        // A missing name gives -1 and fails the check below; a real match cannot be at 0, because
        // the echo starts with the method.
        int a = text.IndexOf("name=\"a\"", StringComparison.Ordinal), b = text.IndexOf("name=\"b\"", StringComparison.Ordinal);
        Assert.True(a > 0 && b > a, text);
        Assert.Contains("alpha", text);
        Assert.Contains("AB", text);
    }
}
