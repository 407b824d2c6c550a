/*
 * Runs a PlatformServerHost inside the test process and talks to it over HTTP as the game would.
 * StartAsync builds the folder, database, log capture and options in that order and starts the
 * host; the constructor then points Client at its address. The helpers post form fields and turn
 * each response into a Reply, whose JSON the tests inspect, while Store, Clock and Logs reach
 * behind the HTTP surface. DisposeAsync takes everything down again, and callers must await it.
 */
using System.Text.Json;
using Relicvale.PlatformServer.Accounts;
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Tests.Support;

/// <summary>A real server on a free loopback port over a fresh database, with a hand-moved clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string GuestId = "guest-test";
    public const string GuestPassword = "guest-pass-1";
    public const string School = "한빛초등학교";
    public const int GameNo = 5;
    /// <summary>
    /// Used both for the server's options and for the hashes that AddPupilAsync stores.
    /// </summary>
    public const int TestIterations = 1000;

    private readonly TempFolder _folder;
    private readonly TestDatabase _database;

    private TestServer(TempFolder folder, TestDatabase database, PlatformServerHost host, CapturingLoggerProvider logs)
    {
        _folder = folder;
        _database = database;
        Host = host;
        Logs = logs;
        // The trailing slash matters: relative paths such as "game/login" would otherwise replace
        // "api" instead of following it.
        Client = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/api/") };
    }

    public PlatformServerHost Host { get; }
    public HttpClient Client { get; }
    public CapturingLoggerProvider Logs { get; }
    /// <summary>
    /// The cast holds as long as the configure callback leaves a TestClock in the options.
    /// </summary>
    public TestClock Clock => (TestClock)Host.Options.Clock;
    public IPlatformStore Store => Host.Store;
    public string Database => _database.Database;

    /// <summary>
    /// Skips the calling test when the kind is PostgreSQL and no server is configured.
    /// </summary>
    public static async Task<TestServer> StartAsync(Action<PlatformServerOptions>? configure = null, string kind = TestDatabases.Sqlite)
    {
        var folder = new TempFolder();
        var database = await TestDatabases.CreateAsync(kind, folder);
        var logs = new CapturingLoggerProvider();
        var options = new PlatformServerOptions
        {
            Database = database.Database,
            GuestLoginId = GuestId,
            GuestPassword = GuestPassword,
            PasswordIterations = TestIterations,
            Clock = new TestClock(),
            LoggerProvider = logs,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Trace,
        };
        try
        {
            // Runs after the defaults are set, so a test can override them, and inside the try, so
            // that a callback that throws also leads to the cleanup below.
            configure?.Invoke(options);
            var host = await PlatformServerHost.StartAsync(options);
            return new TestServer(folder, database, host, logs);
        }
        catch
        {
            // No TestServer exists yet to own these, so they are released here before the error
            // goes on to the test.
            await database.DisposeAsync();
            folder.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes to the store directly instead of through the server, with a real hash, so that the
    /// pupil can then log in with the plain password.
    /// </summary>
    public Task<long> AddPupilAsync(string loginId, string password, string school = School, int grade = 3, int classNo = 2) =>
        Store.AddPupilAsync(new NewPupil(loginId, PasswordHasher.Hash(password, TestIterations), school, grade, classNo));

    public Task<Reply> PostAsync(string path, params (string Name, string Value)[] fields) => PostAsync(Client, path, fields);

    public static async Task<Reply> PostAsync(HttpClient client, string path, params (string Name, string Value)[] fields)
    {
        using var response = await client.PostAsync(path,
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));
        return await Reply.ReadAsync(response);
    }

    /// <summary>
    /// A client of this server whose connections leave from <paramref name="localAddress"/>: on Linux every
    /// 127.x.y.z address is the loopback, so a test can play a second machine.
    /// </summary>
    public HttpClient ClientFrom(string localAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
                System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                // Port 0 lets the system choose a free port; only the source address is fixed.
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(localAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // The stream owns the socket from here on, so closing the connection closes both.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // No stream has taken over the socket if binding or connecting failed.
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = Client.BaseAddress,
    };

    public Task<Reply> LoginAsync(string loginId, string password, int gameNo = GameNo) =>
        PostAsync("game/login", ("gameNo", gameNo.ToString()), ("loginId", loginId), ("loginPw", password));

    /// <summary>Logs in and fetches the session; returns the user number and session id.</summary>
    public async Task<(string UserNo, string Uuid)> SignInAsync(string loginId, string password)
    {
        // Both steps must answer with code 1, or the assertion fails inside this helper. The uuid
        // from the login is what userInfo needs to return the user number.
        var login = await LoginAsync(loginId, password);
        Assert.Equal(1, login.Code);
        var uuid = login.Data.GetProperty("uuid").GetString()!;
        var info = await PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));
        Assert.Equal(1, info.Code);
        return (info.Data.GetProperty("userNo").GetString()!, uuid);
    }

    public Task<Reply> HeartbeatAsync(string userNo, string uuid) =>
        PostAsync("game/over", ("userNo", userNo), ("gameNo", "5"), ("uuid", uuid));

    /// <summary>The progress report exactly as the game sends it: user number, game, grade, stage, level.</summary>
    public static Task<Reply> SaveProgressAsync(HttpClient client, string userNo, int stage, int grade = 0, int level = 0) =>
        PostAsync(client, "game/prog/save", ("userNo", userNo), ("gameNo", "5"), ("grade", grade.ToString()),
            ("stageNum", stage.ToString()), ("level", level.ToString()));

    public async ValueTask DisposeAsync()
    {
        // Stops the users of the database before the database itself, and deletes the folder last
        // because a SQLite file lies in it.
        Client.Dispose();
        await Host.DisposeAsync();
        await _database.DisposeAsync();
        _folder.Dispose();
    }
}

/// <summary>A reply as the game would read it.</summary>
public sealed record Reply(int Status, string Text, JsonElement Root)
{
    /// <summary>
    /// Read on demand, not in ReadAsync, because error bodies have other fields: a Reply can hold
    /// either shape, and asking for an absent property throws.
    /// </summary>
    public int Code => Root.GetProperty("code").GetInt32();
    public string? Error => Root.GetProperty("error").GetString();
    public JsonElement Data => Root.GetProperty("data");

    public static async Task<Reply> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        using var document = JsonDocument.Parse(text);
        // Clone detaches the element from the document, which is disposed on return; without it
        // every later property read would throw.
        return new Reply((int)response.StatusCode, text, document.RootElement.Clone());
    }

    /// <summary>Asserts the error body of an HTTP error: timestamp, status, error, path.</summary>
    public void AssertErrorShape(int status, string path)
    {
        Assert.Equal(status, Status);
        Assert.Equal(status, Root.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrEmpty(Root.GetProperty("timestamp").GetString()));
        Assert.False(string.IsNullOrEmpty(Root.GetProperty("error").GetString()));
        Assert.Equal(path, Root.GetProperty("path").GetString());
    }
}
