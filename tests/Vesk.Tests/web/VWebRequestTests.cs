/*
 * Checks the client side of the web calls in two steps: VWebBase's URL building and reply parsing
 * as plain function calls, then VWebRequest.SendWebMessage against a LocalServer that records what
 * arrives. Replies are JSON arrays with a result text first and an optional payload second.
 * MainLoop.Result takes the host and a pending send and gives back its outcome. BaseUrl and the
 * VWebClient state are static, so they are reset around each test.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Web;

public sealed class VWebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public VWebRequestTests() => VWebClient.ResetForTests();

    public void Dispose()
    {
        // A test points BaseUrl at its own server, which is gone afterwards; left in place, the
        // address would leak into whatever test runs next.
        VWebBase.BaseUrl = VWebBase.DefaultBaseUrl;
        VWebClient.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// Serves as payload in both directions. Its data sits in public fields, not properties, so the
    /// JSON conversion has to carry fields.
    /// </summary>
    public sealed class Pupil
    {
        public string Name = "";
        public int Level;
    }

    /// <summary>
    /// Without pairs there is no question mark, and an empty value keeps its equals sign. Keys and
    /// values are both escaped as UTF-8, so "a b&amp;c=d" becomes a%20b%26c%3Dd and cannot be
    /// mistaken for a second pair.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "B/user")]
    [InlineData(new[] { "id", "7", "lang", "ko" }, "B/user?id=7&lang=ko")]
    [InlineData(new[] { "q", "a b&c=d", "이름", "값" }, "B/user?q=a%20b%26c%3Dd&%EC%9D%B4%EB%A6%84=%EA%B0%92")]
    [InlineData(new[] { "empty", "" }, "B/user?empty=")]
    public void MakeUrl_joins_escaped_pairs_with_ampersands(string[] segments, string expected) =>
        Assert.Equal(expected, VWebBase.MakeUrl("B", "user", segments));

    [Fact]
    public void MakeUrl_refuses_a_key_without_a_value()
    {
        // Five segments make two pairs and a leftover "lang", which the message has to name.
        var e = Assert.Throws<ArgumentException>(() => VWebBase.MakeUrl("B", "user", "id", "7", "lang"));
        Assert.Contains("lang", e.Message);
    }

    /// <summary>
    /// A number in first place, a reply that is no array, and text that is no JSON give null
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("[\"Exists\", 1]", "Exists")]
    [InlineData("[\"\"]", "")]
    [InlineData("[1, 2]", null)]
    [InlineData("{\"a\": 1}", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void ParseWebResponse_answers_the_first_element_when_it_is_a_text(string reply, string? expected) =>
        Assert.Equal(expected, VWebBase.ParseWebResponse(reply));

    [Fact]
    public void ParseWebResponse_of_a_result_and_an_object_decodes_the_payload()
    {
        (string? result, Pupil? data) = VWebBase.ParseWebResponse<Pupil>("[\"\", {\"Name\": \"민지\", \"Level\": 3}]");
        Assert.Equal(VApiReturnStatus.OK, result);
        Assert.Equal("민지", data?.Name);
        Assert.Equal(3, data?.Level);

        (string? only, Pupil? none) = VWebBase.ParseWebResponse<Pupil>("[\"NotExists\"]");
        // An array with one element is a valid reply without payload, not a fault.
        Assert.Equal(VApiReturnStatus.NotExists, only);
        Assert.Null(none);
    }

    /// <summary>
    /// Three ways to fail: JSON that is no array, text that is no JSON, and a payload of the wrong
    /// kind. Unlike the form without a type, this one reports the problem in the result text.
    /// </summary>
    [Theory]
    [InlineData("{\"Name\": \"x\"}")]
    [InlineData("garbage")]
    [InlineData("[\"\", \"not an object\"]")]
    public void ParseWebResponse_of_a_bad_reply_answers_the_parser_message_and_no_payload(string reply)
    {
        (string? result, Pupil? data) = VWebBase.ParseWebResponse<Pupil>(reply);
        Assert.False(string.IsNullOrEmpty(result));
        Assert.Null(data);
    }

    [Fact]
    public void A_get_sends_the_query_and_answers_the_typed_payload()
    {
        using var server = new LocalServer((ctx, _) => ctx.Response.WriteAsync("[\"\", {\"Name\": \"민지\", \"Level\": 2}]"));
        VWebBase.BaseUrl = server.Url("/api");

        (string? result, Pupil? pupil) = MainLoop.Result(_host, VWebRequest.SendWebMessage<Pupil>(eWebRequestMethod.Get, "user", "id", "7", "name", "김 민지"));

        Assert.Equal("", result);
        Assert.Equal(2, pupil?.Level);
        // Single fails on a repeated request as well as on a missing one.
        SeenRequest seen = Assert.Single(server.Seen);
        Assert.Equal("GET", seen.Method);
        // The pairs keep their order, and the space travels as %20, not as a plus sign.
        Assert.Equal("/api/user?id=7&name=%EA%B9%80%20%EB%AF%BC%EC%A7%80", seen.PathAndQuery);
    }

    [Theory]
    [InlineData(eWebRequestMethod.Post, "POST")]
    [InlineData(eWebRequestMethod.Put, "PUT")]
    [InlineData(eWebRequestMethod.Patch, "PATCH")]
    public void A_body_form_sends_the_data_as_json_and_answers_the_result_text(eWebRequestMethod method, string verb)
    {
        using var server = new LocalServer((ctx, _) => ctx.Response.WriteAsync("[\"Exists\"]"));
        VWebBase.BaseUrl = server.Url("/api");

        string? result = MainLoop.Result(_host, VWebRequest.SendWebMessage(method, "user/save", new Pupil { Name = "하준", Level = 4 }));

        Assert.Equal(VApiReturnStatus.Exists, result);
        SeenRequest seen = Assert.Single(server.Seen);
        Assert.Equal(verb, seen.Method);
        Assert.Equal("/api/user/save", seen.PathAndQuery);
        // The body is decoded and compared by value, so spacing and field order in the JSON do not
        // matter.
        Pupil? sent = VUtil.FromJson<Pupil>(Encoding.UTF8.GetString(seen.Body));
        Assert.Equal(("하준", 4), (sent?.Name, sent?.Level));
    }

    [Theory]
    [InlineData(eWebRequestMethod.Put)]
    [InlineData(eWebRequestMethod.Post)]
    [InlineData(eWebRequestMethod.Head)]
    public void A_method_the_query_form_does_not_carry_answers_WrongUse_and_sends_nothing(eWebRequestMethod method)
    {
        using LocalServer server = LocalServer.Answering(200, "[\"\"]");
        VWebBase.BaseUrl = server.Url("/api");

        Assert.Equal(VWebRequest.WrongUse, MainLoop.Result(_host, VWebRequest.SendWebMessage(method, "user", "id", "7")));
        // Here .Result is the text half of the returned pair.
        Assert.Equal(VWebRequest.WrongUse, MainLoop.Result(_host, VWebRequest.SendWebMessage<Pupil>(method, "user", "id", "7")).Result);
        // The cast selects the form that sends a body, which does not carry GET.
        Assert.Equal(VWebRequest.WrongUse, MainLoop.Result(_host, VWebRequest.SendWebMessage(eWebRequestMethod.Get, "user", (object)new Pupil())));
        // Covers the three calls above together: the refusal comes before anything is sent.
        Assert.Empty(server.Seen);
    }

    [Fact]
    public void A_failed_request_answers_no_result()
    {
        using LocalServer server = LocalServer.Answering(500, "[\"Error\"]");
        VWebBase.BaseUrl = server.Url("/api");
        // The body would parse to "Error", so null shows that the 500 status decides before the
        // reply text is considered.
        Assert.Null(MainLoop.Result(_host, VWebRequest.SendWebMessage(eWebRequestMethod.Delete, "user", "id", "7")));
    }
}
