/*
 * Tests VEngineWebRequest against a local server, from the raw send up to replies parsed into a
 * result and a typed payload. Most tests point the static EngineBaseUrl at that server, send
 * through Run, and compare either the echoed text or the request recorded in server.Seen. Dispose
 * puts the default address back so that the next test does not inherit a server that has gone.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Web;

public sealed class VEngineWebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        VWebBase.EngineBaseUrl = VWebBase.DefaultEngineBaseUrl;
        _host.Dispose();
    }

    public sealed class Stage
    {
        public int No;
    }

    /// <summary>
    /// The reply is method, path with query, and body, joined by single spaces. An empty body
    /// therefore leaves a trailing space, as in "GET /api/stage?no=3 ".
    /// </summary>
    private static LocalServer Echo() => new(async (ctx, seen) =>
        await ctx.Response.WriteAsync(seen.Method + " " + seen.PathAndQuery + " " + Encoding.UTF8.GetString(seen.Body)));

    /// <summary>
    /// The host's frames must run while the request is under way, so tests wait through this helper
    /// instead of blocking on the task.
    /// </summary>
    private T Run<T>(Task<T> task) => MainLoop.Result(_host, task);

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_http_error_status_is_no_reply_and_is_logged(int status)
    {
        using LocalServer server = LocalServer.Answering(status, "[\"Error\"]");
        Assert.Null(Run(VEngineWebRequest.SendWebRequest(WebRequest.Get(server.Url()))));
        Assert.True(_host.LogLines.Contains(status.ToString()));
    }

    [Fact]
    public void A_2xx_reply_is_answered_and_a_refused_connection_is_no_reply()
    {
        using LocalServer server = LocalServer.Answering(200, "fine");
        Assert.Equal("fine", Run(VEngineWebRequest.SendWebRequest(WebRequest.Get(server.Url())))?.text);

        // Nothing listens on this port, so the request ends with a transport error and no status;
        // the text in refused.error must reach the log.
        WebRequest refused = WebRequest.Get($"http://127.0.0.1:{LocalServer.RefusingPort()}/");
        Assert.Null(Run(VEngineWebRequest.SendWebRequest(refused)));
        Assert.True(_host.LogLines.Contains(refused.error!));
    }

    [Fact]
    public void The_text_post_sends_its_body_apart_from_the_query()
    {
        using LocalServer server = Echo();
        VWebBase.EngineBaseUrl = server.Url("/api");

        // The array alternates names and values, so "no" and "3" become ?no=3. The empty array
        // below adds no question mark at all.
        string get = Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Get, "stage", ["no", "3"]));
        string post = Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "stage", ["no", "3"], "the body"));
        string empty = Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "stage", []));

        Assert.Equal("GET /api/stage?no=3 ", get);
        Assert.Equal("POST /api/stage?no=3 the body", post);
        Assert.Equal("POST /api/stage ", empty);
    }

    [Fact]
    public void Data_forms_send_url_encoded_fields_multipart_sections_and_put_bodies()
    {
        using LocalServer server = Echo();
        VWebBase.EngineBaseUrl = server.Url("/api");

        // In form encoding the space becomes +, the & in the key %26, the = in the value %3D, and
        // Korean letters their UTF-8 bytes in percent form.
        string form = Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "save", new Dictionary<string, string> { ["name"] = "김 하준", ["a&b"] = "1=2" }));
        Assert.Equal("POST /api/save name=%EA%B9%80+%ED%95%98%EC%A4%80&a%26b=1%3D2", form);

        // The boundary is given by the caller, which makes it predictable: the body opens with two
        // dashes and then that text.
        string multipart = Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "upload",
            new[] { MultipartSection.Field("memo", "hi"), MultipartSection.File("pic", [1, 2], "p.png", "image/png") },
            Encoding.ASCII.GetBytes("relicBoundary42")));
        Assert.StartsWith("POST /api/upload --relicBoundary42", multipart);
        Assert.Equal("multipart/form-data; boundary=\"relicBoundary42\"", server.Seen[^1].Headers.ContentType.ToString());

        Assert.Equal("PUT /api/doc 텍스트", Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Put, "doc", "텍스트")));
        Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Put, "doc", new byte[] { 7, 8 }));
        // The bytes are checked in the recorded request, since the echo would turn them into text.
        Assert.Equal([7, 8], server.Seen[^1].Body);
        Assert.Equal("application/octet-stream", server.Seen[^1].Headers.ContentType.ToString());
    }

    [Fact]
    public void Data_of_no_sendable_kind_fails_the_task_and_other_methods_answer_empty_without_sending()
    {
        using LocalServer server = Echo();
        VWebBase.EngineBaseUrl = server.Url("/api");

        // No frame runs before the exceptions are read, so both tasks must already have failed
        // when the calls return. The error sits in the task's AggregateException, hence
        // InnerException.
        Task<string> badPost = VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "x", 42);
        Task<string> badPut = VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Put, "x", new Stage());
        Assert.IsType<ArgumentException>(badPost.Exception?.InnerException);
        Assert.IsType<ArgumentException>(badPut.Exception?.InnerException);

        Assert.Equal("", Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Delete, "x", ["a", "b"])));
        Assert.Equal("", Run(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Patch, "x", (object)"text")));
        // An empty record covers all four calls above: the two with unusable data and the two with
        // other methods.
        Assert.Empty(server.Seen);
    }

    [Fact]
    public void Replies_are_parsed_into_the_result_and_the_payload()
    {
        // The reply is an array with the result first and the payload second. The plain call hands
        // back the result alone, while the typed call also turns {"No": 4} into a Stage.
        using var server = new LocalServer((ctx, _) => ctx.Response.WriteAsync("[\"\", {\"No\": 4}]"));
        VWebBase.EngineBaseUrl = server.Url("/api");

        Assert.Equal("", Run(VEngineWebRequest.SendWebMessage(eWebRequestMethod.Get, "stage", [])));
        (string? result, Stage? stage) = Run(VEngineWebRequest.SendWebMessage<Stage>(eWebRequestMethod.Post, "stage", new Dictionary<string, string> { ["no"] = "4" }));
        Assert.Equal(VApiReturnStatus.OK, result);
        Assert.Equal(4, stage?.No);
    }
}
