/*
 * Exercises WebRequest end to end against real loopback servers, with a headless host standing in
 * for the engine loop. LocalWebServer answers the well-formed requests, and RawTcpServer produces
 * the network faults. A request completes only while frames run, so a test sends it, pumps frames
 * through RunUntil until isDone, and then reads result, text, bytes or error. Options such as
 * timeoutSeconds and responseKind are set before sending. The later tests check the same
 * completion through a yielding routine and through await, both of which must resume on the main
 * thread.
 */
using System.Collections;
using System.Text;

namespace Vesk.Platform.Tests.Web;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the log lines and the
    /// server's FormBodies start empty every time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LocalWebServer _server = new();
    /// <summary>
    /// The thread that builds the host and later runs its frames; the resume tests compare against
    /// it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>Runs frames until the condition holds; the real-time bound only guards against a hang.</summary>
    private void RunUntil(Func<bool> done)
    {
        if (!_host.RunUntilDone(done)) throw new TimeoutException("the request never completed");
    }

    /// <summary>
    /// Sends the request and runs frames on this thread until it is done, then hands back the same
    /// object so that calls can be chained. Anything that shapes the request must be set
    /// beforehand.
    /// </summary>
    private WebRequest Finish(WebRequest r)
    {
        r.Send();
        RunUntil(() => r.isDone);
        return r;
    }

    [Fact]
    public void A_get_returns_utf8_text_and_completes_between_frames_on_the_main_thread()
    {
        WebRequest r = WebRequest.Get(_server.BaseUrl + "/text").Send();
        Assert.False(r.isDone); // never done inside the call
        RunUntil(() => r.isDone);
        Assert.Equal((WebResult.Success, 200L, null), (r.result, r.responseCode, r.error));
        Assert.Equal("안녕 hello", r.text);
        Assert.Equal(Encoding.UTF8.GetBytes("안녕 hello"), r.bytes);
        // The lower-case name must find the header whatever case the server used. Only the start
        // is compared because a charset follows the media type.
        Assert.StartsWith("text/plain", r.GetResponseHeader("content-type"));
        Assert.Equal((1f, 1f), (r.downloadProgress, r.uploadProgress));
    }

    [Fact]
    public void A_reply_that_starts_with_a_byte_order_mark_reads_as_json_text()
    {
        WebRequest r = Finish(WebRequest.Get(_server.BaseUrl + "/bom-json"));
        Assert.Equal(WebResult.Success, r.result);
        // The three mark bytes EF BB BF are dropped from text, so the JSON parser sees "{" first.
        Assert.Equal(("{\"code\":1,\"error\":\"없음\"}", 1), (r.text, JsonTree.Parse(r.text)["code"].AsInt()));
        Assert.Equal(0xEF, r.bytes[0]); // the bytes stay as they came
    }

    /// <summary>
    /// A space becomes "+", so a literal plus has to become %2B or the server would read it back as
    /// a space. An empty value keeps its "=", and other text is percent-encoded from its UTF-8
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData("loginId", "홍길동", "loginId=%ED%99%8D%EA%B8%B8%EB%8F%99")]
    [InlineData("q", "a&b=c+d e", "q=a%26b%3Dc%2Bd+e")]
    [InlineData("a b", "", "a+b=")]
    [InlineData("pw", "100%", "pw=100%25")]
    public void Form_fields_are_url_encoded_and_arrive_unchanged(string name, string value, string encoded)
    {
        // The tested field sits between two fixed ones, so an unescaped "&" or "=" would disturb
        // its neighbours and show up in the key list.
        var form = new WebForm().Add("gameNo", 5).Add(name, value).Add("z", "last");
        Assert.Equal($"gameNo=5&{encoded}&z=last", form.Encode());

        WebRequest r = Finish(WebRequest.Post(_server.BaseUrl + "/form", form));

        Assert.Equal(WebResult.Success, r.result);
        Assert.Equal($"gameNo=5&{encoded}&z=last", Assert.Single(_server.FormBodies)); // on the wire, in order
        JsonTree echo = JsonTree.Parse(r.text)["data"]["echo"];
        Assert.Equal(value, echo[name].AsString());
        Assert.Equal(["gameNo", name, "z"], echo.Keys);
        Assert.StartsWith("application/x-www-form-urlencoded", JsonTree.Parse(r.text)["contentType"].AsString());
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void An_error_status_is_an_http_error_with_its_code_and_body(int code)
    {
        WebRequest r = Finish(WebRequest.Get($"{_server.BaseUrl}/status/{code}"));
        Assert.Equal((WebResult.HttpError, (long)code), (r.result, r.responseCode));
        Assert.Contains(code.ToString(), r.error);
        Assert.Equal(code, JsonTree.Parse(r.text)["status"].AsInt()); // the body is kept for the caller
    }

    // Only the faults that never end by themselves get the short time-out; the others end by what the server does,
    // and a time-out as short as that could overrun on a loaded machine and turn them into a time-out.
    private const float Stalls = 0.3f, NeverTheLimit = 60f;

    /// <summary>
    /// The name picks the server set-up and the null replies differ by it: "refused" starts no
    /// server, while "silent" accepts and holds the connection. The two body cases both promise 100
    /// bytes. One sends 16 and closes its sending side, giving a data error; the other sends 19 and
    /// stays open, so only the time-out ends it.
    /// </summary>
    public static TheoryData<string, byte[]?, float, WebResult, string> Faults => new()
    {
        { "refused", null, NeverTheLimit, WebResult.ConnectionError, "Cannot connect" },
        { "silent", null, Stalls, WebResult.ConnectionError, "Request timeout" },
        { "short body", "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 100\r\n\r\nonly a few bytes"u8.ToArray(), NeverTheLimit, WebResult.DataProcessingError, "before its declared length" },
        { "garbage", "NOT HTTP AT ALL\r\n\r\n"u8.ToArray(), NeverTheLimit, WebResult.ConnectionError, "Cannot connect" },
        { "stalled body", "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 100\r\n\r\nthe first few bytes"u8.ToArray(), Stalls, WebResult.ConnectionError, "Request timeout" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Network_faults_give_their_result_kind_and_never_throw(string fault, byte[]? reply, float timeoutSeconds, WebResult expected, string message)
    {
        // For "refused" this is null, which a using declaration accepts, and the next line then
        // takes the refusing address without touching raw.
        using var raw = fault == "refused" ? null : new RawTcpServer(reply, thenStall: fault == "stalled body");
        string url = fault == "refused" ? RawTcpServer.RefusingUrl() : raw!.BaseUrl;
        WebRequest r = WebRequest.Get(url + "/x");
        r.timeoutSeconds = timeoutSeconds;

        Finish(r);

        Assert.Equal(expected, r.result);
        Assert.Contains(message, r.error);
        // A failure must also leave a Notice line that names the method and the result kind.
        Assert.Contains(_host.LogLines.Messages(LogLevel.Notice), m => m.StartsWith("Web GET") && m.Contains(expected.ToString()));
    }

    /// <summary>
    /// 1e9 seconds is 1e12 milliseconds, more than a 32-bit millisecond count can hold, so passing
    /// such values straight to a timer could throw instead of sending.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e9f)]     // longer than any timer runs
    [InlineData(float.NaN)] // the default
    public void A_very_long_or_endless_time_out_still_sends_and_completes(float seconds)
    {
        WebRequest r = WebRequest.Get(_server.BaseUrl + "/text");
        r.timeoutSeconds = seconds;
        Finish(r);
        Assert.Equal((WebResult.Success, "안녕 hello"), (r.result, r.text));
    }

    [Fact]
    public void Abort_ends_a_waiting_request_with_a_connection_error()
    {
        // This server accepts and stays silent, so no reply can complete the request before Abort
        // does.
        using var silent = new RawTcpServer(reply: null);
        WebRequest r = WebRequest.Get(silent.BaseUrl + "/x").Send();
        _host.RunFrames(2);
        r.Abort();
        RunUntil(() => r.isDone);
        Assert.Equal(WebResult.ConnectionError, r.result);
        Assert.Contains("aborted", r.error);
    }

    /// <summary>
    /// The bytes FF and FE cannot occur in UTF-8, so decoding fails, yet the four raw bytes stay
    /// readable. The second reply holds FF as well and succeeds only because responseKind is Bytes.
    /// </summary>
    [Fact]
    public void Text_that_is_not_utf8_is_a_data_processing_error_but_a_bytes_reply_is_fine()
    {
        WebRequest text = Finish(WebRequest.Get(_server.BaseUrl + "/bad-utf8"));
        Assert.Equal(WebResult.DataProcessingError, text.result);
        Assert.Equal(4, text.bytes.Length);

        WebRequest binary = WebRequest.Get(_server.BaseUrl + "/bytes");
        binary.responseKind = WebResponseKind.Bytes;
        Finish(binary);
        Assert.Equal(WebResult.Success, binary.result);
        Assert.Equal([0x00, 0xFF, 0x10], binary.bytes);
    }

    /// <summary>
    /// The argument type chooses the overload and with it the content type: a string goes out as
    /// UTF-8 plain text, a byte array as an octet stream.
    /// </summary>
    [Fact]
    public void Put_sends_text_or_bytes()
    {
        JsonTree t = JsonTree.Parse(Finish(WebRequest.Put(_server.BaseUrl + "/put", "점수=10")).text);
        Assert.Equal(("점수=10", "text/plain; charset=utf-8"), (t["text"].AsString(), t["contentType"].AsString()));

        JsonTree b = JsonTree.Parse(Finish(WebRequest.Put(_server.BaseUrl + "/put", new byte[1000])).text);
        Assert.Equal((1000, "application/octet-stream"), (b["length"].AsInt(), b["contentType"].AsString()));
    }

    [Fact]
    public void Multipart_posts_fields_and_files_with_upload_progress()
    {
        // Starts at 7 so that the "first" value echoed by the server differs from a zero default;
        // later values wrap at 256.
        byte[] picture = Enumerable.Range(0, 100_000).Select(i => (byte)(i + 7)).ToArray();
        WebRequest r = WebRequest.PostMultipart(_server.BaseUrl + "/multipart",
            [MultipartSection.Field("title", "유물 사진"), MultipartSection.File("shot", picture, "shot.png", "image/png")],
            boundary: "vesk-boundary-1");
        Finish(r);

        Assert.Equal(WebResult.Success, r.result);
        JsonTree t = JsonTree.Parse(r.text);
        Assert.Equal("유물 사진", t["fields"]["title"].AsString());
        JsonTree file = t["files"][0];
        Assert.Equal(("shot", "shot.png", "image/png", 100_000, 7), (file["name"].AsString(), file["fileName"].AsString(), file["type"].AsString(), file["length"].AsInt(), file["first"].AsInt()));
        Assert.Contains("vesk-boundary-1", t["boundary"].AsString());
        // The count covers the whole body, so boundaries, part headers and the title field push it
        // past the picture's 100,000 bytes.
        Assert.True(r.uploadedBytes > 100_000);
    }

    /// <summary>
    /// The check runs when the part is made, before any request exists. A line break in the type
    /// would otherwise add a header line of its own to the part.
    /// </summary>
    [Theory]
    [InlineData("png")]
    [InlineData("image/png\r\nX-Injected: 1")]
    [InlineData("")]
    public void A_file_part_with_a_broken_media_type_is_refused_when_made(string contentType)
    {
        var ex = Assert.Throws<ArgumentException>(() => MultipartSection.File("shot", [1, 2], "shot.png", contentType));
        Assert.Equal("contentType", ex.ParamName);
    }

    [Fact]
    public void Headers_are_sent_and_line_breaks_in_them_are_refused()
    {
        WebRequest r = WebRequest.Get(_server.BaseUrl + "/echo-header").SetRequestHeader("X-Test", "value ok");
        Assert.Equal("value ok", Finish(r).text);
        // The refusal comes from SetRequestHeader itself, so nothing has to be sent for it to
        // throw.
        Assert.Throws<ArgumentException>(() => WebRequest.Get(_server.BaseUrl).SetRequestHeader("X-Evil", "a\r\nHost: other"));
    }

    [Fact]
    public void Download_progress_counts_the_bytes_of_a_large_reply()
    {
        WebRequest r = WebRequest.Get(_server.BaseUrl + "/big");
        // The reply cycles through all 256 byte values, which is not valid UTF-8, so reading it as
        // text would end in a data processing error.
        r.responseKind = WebResponseKind.Bytes;
        Finish(r);
        Assert.Equal(300_000, r.downloadedBytes);
        Assert.Equal(300_000, r.bytes.Length);
        Assert.Equal(1f, r.downloadProgress);
    }

    [Fact]
    public void A_main_loop_task_posts_a_form_and_reads_the_json_reply_on_the_main_thread()
    {
        var caller = SceneObject.Create("net").AddComponent<Caller>();
        caller.Url = _server.BaseUrl + "/form";
        caller.StartTask(caller.Login());
        // Uuid stays null unless the reply's code is 1, so a failed login shows up here as the
        // time-out exception.
        RunUntil(() => caller.Uuid is not null);
        Assert.Equal("uuid-student1", caller.Uuid);
        Assert.Equal(_mainThread, caller.ThreadId);
    }

    [Fact]
    public void Awaiting_a_request_resumes_on_the_main_thread()
    {
        int? thread = null;
        string? text = null;
        async Task Flow()
        {
            WebRequest r = await WebRequest.Get(_server.BaseUrl + "/text");
            thread = Environment.CurrentManagedThreadId;
            text = r.text;
        }
        // The task is polled rather than waited on. Its continuation needs frames to run, and this
        // thread is the one that runs them, so blocking here would hang.
        Task flow = Flow();
        RunUntil(() => flow.IsCompleted);
        Assert.Equal((_mainThread, "안녕 hello"), (thread, text));
    }

    /// <summary>
    /// The URL is logged with its secrets masked, and page=2 proves that the line was written. The
    /// login name "kim" is not something the masking hides, so its absence shows that the form body
    /// stays out of the log.
    /// </summary>
    [Fact]
    public void Secrets_in_the_url_and_the_body_never_reach_the_log()
    {
        var form = new WebForm().Add("loginId", "kim").Add("loginPw", "hunter2-secret");
        Finish(WebRequest.Post(_server.BaseUrl + "/form?token=abc123&page=2&password=pa55", form));

        string log = string.Join("\n", _host.LogLines.Messages());
        Assert.Contains("page=2", log);
        Assert.Contains("token=***", log);
        Assert.DoesNotContain("abc123", log);
        Assert.DoesNotContain("pa55", log);
        Assert.DoesNotContain("hunter2", log);
        Assert.DoesNotContain("kim", log);
    }

    /// <summary>
    /// A bad address is reported through the result after a normal send, not thrown. The ftp case
    /// is a well-formed URL, but its scheme is refused with the same message.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://example.invalid/file")]
    [InlineData("/relative/path")]
    public void A_malformed_url_is_a_connection_error(string url)
    {
        WebRequest r = Finish(WebRequest.Get(url));
        Assert.Equal(WebResult.ConnectionError, r.result);
        Assert.Contains("Malformed URL", r.error);
    }

    private sealed class Caller : ScriptBehaviour
    {
        public string Url = "";
        public string? Uuid;
        public int ThreadId;

        public IEnumerator Login()
        {
            WebRequest r = WebRequest.Post(Url, new WebForm().Add("gameNo", 5).Add("loginId", "student1").Add("loginPw", "pw"));
            // Suspends the routine until the request is done, so text can be read on the next
            // line.
            yield return r;
            JsonTree reply = JsonTree.Parse(r.text);
            if (reply["code"].AsInt() == 1) Uuid = reply["data"]["uuid"].AsString();
            // Set after Uuid but in the same step, with no yield between them, so a test that sees
            // Uuid also sees this value.
            ThreadId = Environment.CurrentManagedThreadId;
        }
    }
}
