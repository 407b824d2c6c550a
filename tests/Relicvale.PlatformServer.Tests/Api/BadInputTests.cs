/*
 * Sends malformed, oversized, misdirected and SQL-laden requests to a freshly started server and
 * checks both the reply and, in many cases, the stored data. The usual path is to start a server,
 * add a pupil where one is needed, take a database snapshot, send the request, then compare the
 * reply and a second snapshot. Requests whose exact bytes or content type matter go through
 * PostRawAsync or a hand-built message, because the ordinary form helpers would encode them
 * properly. The last tests turn this round: hostile-looking text in valid fields must be stored
 * and matched as plain text.
 */
using System.Net.Http.Headers;
using System.Text;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

/// <summary>Faulty requests get a clear answer, and nothing in the database changes.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// The quote and bracket would end a string literal inside an INSERT, so if this text were
    /// pasted into a statement the DROP would run and later reads of accounts would fail.
    /// </summary>
    private const string SqlText = "x'); DROP TABLE accounts; --";

    /// <summary>
    /// A field that is missing, repeated or not a plain number gives 400, and 99999999999 does so
    /// because it is beyond the int limit of 2147483647. A field that parses but names a wrong
    /// game, stage or session gives -1. Interpolated rows write {{user}} so that {user} is left for
    /// the test to replace.
    /// </summary>
    public static TheoryData<string, string, int> Forms => new()
    {
        // path, form ({user} and {uuid} stand for a live session), expected: HTTP status >= 400, or game code -1
        { "game/login", "loginId=pupil01&loginPw=right", 400 },
        { "game/login", "gameNo=5&loginId=pupil01", 400 },
        { "game/login", "gameNo=abc&loginId=pupil01&loginPw=right", 400 },
        { "game/login", "gameNo=%EF%BC%95&loginId=pupil01&loginPw=right", 400 }, // a full-width digit
        { "game/login", "gameNo=6&loginId=pupil01&loginPw=right", -1 },
        { "game/login", "gameNo=5&gameNo=5&loginId=pupil01&loginPw=right", 400 },
        { "game/userInfo", "gameNo=5", 400 },
        { "game/userInfo", "gameNo=5%3B%20DROP%20TABLE%20accounts&uuid={uuid}", 400 },
        { "game/userInfo", "gameNo=4&uuid={uuid}", -1 },
        { "game/userInfo", $"gameNo=5&uuid={Uri.EscapeDataString(SqlText)}", -1 },
        { "game/userInfo", "gameNo=5&uuid=%ED%95%9C%EA%B8%80", -1 },
        { "game/prog/save", "userNo=1%20OR%201%3D1&gameNo=5&grade=0&stageNum=1&level=0", 400 },
        { "game/prog/save", "userNo={user}&gameNo=5&grade=0&stageNum=%EC%9D%BC&level=0", 400 },
        { "game/prog/save", "userNo={user}&gameNo=5&grade=0&stageNum=99999999999&level=0", 400 },
        { "game/prog/save", "userNo={user}&gameNo=5&grade=0&level=0", 400 },
        { "game/prog/save", "userNo={user}&gameNo=7&grade=0&stageNum=1&level=0", -1 },
        { "game/prog/save", "userNo={user}&gameNo=5&grade=0&stageNum=-1&level=0", -1 },
        { "game/prog/save", "userNo=&gameNo=5&grade=0&stageNum=1&level=0", 400 },
        { "game/over", "userNo=abc&gameNo=5&uuid={uuid}", 400 },
        { "game/over", "userNo={user}&uuid={uuid}", 400 },
        { "game/over", "userNo={user}&gameNo=55&uuid={uuid}", -1 },
        { "game/over", $"userNo={{user}}&gameNo=5&uuid={Uri.EscapeDataString(SqlText)}", -1 },
        { "game/over", "userNo={user}&gameNo=5&uuid=%ED%95%9C%EA%B8%80", -1 },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_faulty_form_is_answered_clearly_and_changes_nothing(string path, string form, int expected)
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        var (userNo, uuid) = await server.SignInAsync("pupil01", "right");
        // Taken after the sign-in, because the session and pupil rows written by the setup would
        // otherwise count as changes.
        var before = DatabaseSnapshot.Take(server.Database);

        // The real user number and session id leave the field under test as the only thing wrong
        // with the form.
        var body = form.Replace("{user}", userNo).Replace("{uuid}", uuid);
        var reply = await PostRawAsync(server, path, Encoding.UTF8.GetBytes(body), "application/x-www-form-urlencoded");

        // A game-level refusal travels as HTTP 200 with code -1 and an error text, while the other
        // rows expect an HTTP error in the common error shape.
        if (expected == -1)
        {
            Assert.Equal(200, reply.Status);
            Assert.Equal(-1, reply.Code);
            Assert.False(string.IsNullOrWhiteSpace(reply.Error));
        }
        else reply.AssertErrorShape(expected, "/api/" + path);
        Assert.Equal(before, DatabaseSnapshot.Take(server.Database));
    }

    /// <summary>
    /// The null row sends no Content-Type header at all. The last row shows that a charset
    /// parameter does not stop a form from being accepted.
    /// </summary>
    public static TheoryData<string?, int> ContentTypes => new()
    {
        { "application/json", 415 },
        { "text/plain", 415 },
        { "multipart/form-data; boundary=x", 415 },
        { null, 415 },
        { "application/x-www-form-urlencoded; charset=utf-8", 200 },
    };

    [Theory]
    [MemberData(nameof(ContentTypes))]
    public async Task Only_url_encoded_forms_are_read(string? contentType, int status)
    {
        await using var server = await TestServer.StartAsync();
        // The guest credentials are valid, so a body that is read gives code 1 and a refusal can
        // only come from the content type.
        var body = Encoding.UTF8.GetBytes($"gameNo=5&loginId={TestServer.GuestId}&loginPw={TestServer.GuestPassword}");
        var reply = await PostRawAsync(server, "game/login", body, contentType);
        if (status == 200) Assert.Equal(1, reply.Code);
        else reply.AssertErrorShape(status, "/api/game/login");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_oversized_body_is_refused_with_413(bool chunked)
    {
        // The body below is 33 + 2000 = 2033 bytes, about twice this cap.
        await using var server = await TestServer.StartAsync(o => o.MaxBodyBytes = 1024);
        var before = DatabaseSnapshot.Take(server.Database);
        var body = Encoding.UTF8.GetBytes("gameNo=5&loginId=pupil01&loginPw=" + new string('a', 2000));
        HttpContent content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, "game/login") { Content = content };
        // Chunked sending drops the Content-Length header, so the server cannot refuse by the
        // declared length and has to notice the excess while reading.
        if (chunked) request.Headers.TransferEncodingChunked = true;

        using var response = await server.Client.SendAsync(request);
        (await Reply.ReadAsync(response)).AssertErrorShape(413, "/api/game/login");
        // The refusal must come before the form is acted on, so not even a partial login may leave
        // a trace.
        Assert.Equal(before, DatabaseSnapshot.Take(server.Database));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_longer_than_the_first_read_buffer_but_under_the_cap_is_read_whole(bool chunked)
    {
        await using var server = await TestServer.StartAsync(o => o.MaxBodyBytes = 9000);
        // The fields that matter come last, after a filler that a partly read body would cut them off from.
        var body = Encoding.UTF8.GetBytes("pad=" + new string('가', 900) + new string('a', 5000)
            + $"&gameNo=5&loginId={TestServer.GuestId}&loginPw={TestServer.GuestPassword}");
        // Guards the test's own premise: the Korean letter takes three bytes, so the filler is 4 +
        // 2700 + 5000 = 7704 bytes before the login fields. Changing the filler or the guest
        // credentials must keep the total under the 9000-byte cap.
        Assert.InRange(body.Length, 7000, 9000);
        HttpContent content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, "game/login") { Content = content };
        if (chunked) request.Headers.TransferEncodingChunked = true;

        using var response = await server.Client.SendAsync(request);
        // Code 1 needs the game number, id and password from the tail of the body, so it proves
        // that the end was read.
        Assert.Equal(1, (await Reply.ReadAsync(response)).Code);
    }

    [Fact]
    public async Task A_body_that_is_not_utf8_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte. The bytes are
        // sent raw, as a string passed through an encoder could not hold them.
        var reply = await PostRawAsync(server, "game/login", [.. "gameNo=5&loginId="u8, 0xC3, 0x28, .. "&loginPw=x"u8],
            "application/x-www-form-urlencoded");
        reply.AssertErrorShape(400, "/api/game/login");
    }

    /// <summary>
    /// The rows cover a known path with the wrong method, an unknown name under game/, and a known
    /// name without its game/ prefix.
    /// </summary>
    [Theory]
    [InlineData("GET", "game/login", 405)]
    [InlineData("POST", "game/nothing", 404)]
    [InlineData("POST", "login", 404)]
    public async Task Wrong_methods_and_paths_get_the_error_shape(string method, string path, int status)
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        (await Reply.ReadAsync(response)).AssertErrorShape(status, "/api/" + path);
    }

    [Theory]
    [InlineData(SqlText)]
    [InlineData("홍길동")]
    [InlineData("유물🏺𠀀")]   // letters outside the basic plane: four bytes in UTF-8, two UTF-16 units
    [InlineData("' OR '1'='1")]
    public async Task A_login_id_of_sql_or_korean_text_is_only_ever_data(string loginId)
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        var before = DatabaseSnapshot.Take(server.Database);

        // The password is SQL text as well, so a condition built by joining strings could turn
        // true and sign someone in.
        var reply = await server.LoginAsync(loginId, "' OR '1'='1");

        Assert.Equal(-1, reply.Code);
        // The refused login does add a row to login_failures, so this comparison holds only
        // because the default snapshot leaves that table out.
        Assert.Equal(before, DatabaseSnapshot.Take(server.Database));
        // The one thing written is the failure count, under exactly the text that was sent.
        Assert.Equal($"# login_failures\n{loginId}|1|0|{server.Clock.GetUtcNow().ToUnixTimeMilliseconds()}|\n",
            DatabaseSnapshot.Take(server.Database, "login_failures").ReplaceLineEndings("\n"));
    }

    [Fact]
    public async Task A_pupil_with_sql_and_korean_text_in_every_field_signs_in_and_reports()
    {
        // Here the odd text is legitimate: it is the pupil's real id, password and school, and
        // must work through sign-in, heartbeat and progress report.
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync(SqlText, "비밀번호'--", school: "'; DELETE FROM progress; --");
        var (userNo, uuid) = await server.SignInAsync(SqlText, "비밀번호'--");
        Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        Assert.Equal(1, (await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "5"), ("grade", "0"),
            ("stageNum", "2"), ("level", "0"))).Code);
        // Finding the row by the SQL-like id, with its school text unchanged, shows that neither
        // the DROP nor the DELETE was run.
        var row = Assert.Single(await server.Store.ListProgressAsync(SqlText));
        Assert.Equal("'; DELETE FROM progress; --", row.School);
    }

    private static async Task<Reply> PostRawAsync(TestServer server, string path, byte[] body, string? contentType)
    {
        var content = new ByteArrayContent(body);
        // Adding without validation sends the header just as the row spells it. With null nothing
        // is added, and ByteArrayContent sets no content type of its own.
        if (contentType is not null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await server.Client.PostAsync(path, content);
        return await Reply.ReadAsync(response);
    }
}
