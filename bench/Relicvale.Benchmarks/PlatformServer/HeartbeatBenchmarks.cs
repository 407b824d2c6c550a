/*
 * Starts a real server, fills its store with pupils and sessions, and times rounds of HTTP posts
 * against it. Setup prepares one client per pupil and one form per session, so a measured round
 * only sends requests and checks replies. `_round` carries over between invocations and moves each
 * one on to the next sessions. Cleanup undoes the setup in order: clients, host, PostgreSQL
 * database, folder.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Npgsql;
using Relicvale.PlatformServer.Accounts;
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.Benchmarks.PlatformServer;

/// <summary>
/// "game/over" heartbeats per second against a real server on this machine, database on disk: 64 connections
/// report at once, each for 100 signed-in sessions in turn (a district's many pupils, not one pupil flooding),
/// under the shipped report limits. One operation is one stored heartbeat, so heartbeats per second =
/// 1e9 / mean ns. PostgreSQL runs when RELICVALE_TEST_PG names a server.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class HeartbeatBenchmarks
{
    private const int Pupils = 64;
    private const int SessionsPerPupil = 100;
    /// <summary>
    /// One invocation posts 64 x 40 = 2,560 heartbeats, the number given as `OperationsPerInvoke`
    /// to get a time per heartbeat.
    /// </summary>
    private const int BeatsPerPupil = 40;
    private const string PostgresVariable = "RELICVALE_TEST_PG";

    private PlatformServerHost _host = null!;
    private string _folder = null!;
    /// <summary>
    /// Stays null for sqlite, which is how cleanup knows there is no database to drop.
    /// </summary>
    private string? _postgresDatabase;
    private (HttpClient Client, FormUrlEncodedContent[] Forms)[] _pupils = [];
    private int _round;

    /// <summary>
    /// An unset or empty variable leaves sqlite as the only value, so the benchmark also runs on a
    /// machine without PostgreSQL.
    /// </summary>
    public static IEnumerable<string> Stores() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable)) ? ["sqlite"] : ["sqlite", "postgres"];

    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "sqlite";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _folder = Directory.CreateTempSubdirectory("relicvale-bench-").FullName;
        var database = Store == "sqlite" ? Path.Combine(_folder, "platform.db") : await CreatePostgresDatabaseAsync();
        _host = await PlatformServerHost.StartAsync(new PlatformServerOptions
        {
            Database = database,
            GuestLoginId = "bench-guest",
            GuestPassword = "bench-guest-pw",
            PasswordIterations = 1000,
            MinimumLogLevel = LogLevel.Warning,
        });
        var pupils = new List<(HttpClient, FormUrlEncodedContent[])>();
        for (var i = 0; i < Pupils; i++)
        {
            var userNo = await _host.Store.AddPupilAsync(new NewPupil($"bench{i}", PasswordHasher.Hash("pw", 1000), "벤치초등학교", 3, 1));
            var forms = new FormUrlEncodedContent[SessionsPerPupil];
            for (var s = 0; s < SessionsPerPupil; s++)
            {
                var sessionId = SessionIds.NewId();
                // The store is given a key derived by `StorageKey`, while the form below carries
                // the session id itself.
                await _host.Store.CreateSessionAsync(SessionIds.StorageKey(sessionId), userNo, DateTimeOffset.UtcNow,
                    DateTimeOffset.UtcNow.AddDays(1), "127.0.0.1");
                forms[s] = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["userNo"] = userNo.ToString(), ["gameNo"] = "5", ["uuid"] = sessionId,
                });
            }
            // One connection and HTTP/1.1 make a pupil's requests go out one after another, which
            // holds the whole load at 64 connections.
            var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 })
            {
                BaseAddress = new Uri(_host.BaseUrl + "/api/"),
                DefaultRequestVersion = HttpVersion.Version11,
            };
            pupils.Add((client, forms));
        }
        _pupils = [.. pupils];
    }

    private async Task<string> CreatePostgresDatabaseAsync()
    {
        var admin = Environment.GetEnvironmentVariable(PostgresVariable)!;
        // The "N" format has only hex digits, no hyphens, so the name is a valid unquoted
        // identifier. It is put straight into the SQL because a database name cannot be sent as a
        // parameter.
        _postgresDatabase = "relicvale_bench_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE DATABASE {_postgresDatabase}", connection))
            await create.ExecuteNonQueryAsync();
        // Keeps the server and login of the admin connection string and changes only the database.
        return new NpgsqlConnectionStringBuilder(admin) { Database = _postgresDatabase }.ConnectionString;
    }

    [Benchmark(OperationsPerInvoke = Pupils * BeatsPerPupil)]
    public async Task Heartbeats()
    {
        var round = _round++;
        await Task.WhenAll(_pupils.Select(async p =>
        {
            for (var i = 0; i < BeatsPerPupil; i++)
            {
                // Walks the sessions in a ring across rounds: round 0 uses 0 to 39, round 1 uses
                // 40 to 79, round 2 uses 80 to 99 and then 0 to 19. Round 5 starts at 0 again.
                var form = p.Forms[(round * BeatsPerPupil + i) % SessionsPerPupil];
                using var response = await p.Client.PostAsync("game/over", form);
                var body = await response.Content.ReadAsStringAsync();
                // A refusal ends the run with an exception, so it is not counted as a stored
                // heartbeat.
                if (!body.StartsWith("{\"code\":1", StringComparison.Ordinal))
                    throw new InvalidOperationException("heartbeat refused: " + body);
            }
        }));
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        foreach (var (client, forms) in _pupils)
        {
            client.Dispose();
            foreach (var form in forms) form.Dispose();
        }
        // The server goes first, as it works with the database and folder removed below.
        await _host.DisposeAsync();
        if (_postgresDatabase is not null)
        {
            // Closes idle pooled connections to the database; FORCE ends sessions that remain,
            // which would otherwise block the drop. The drop runs over the admin connection
            // because PostgreSQL cannot drop the database a session is connected to.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresDatabase} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
        Directory.Delete(_folder, recursive: true);
    }
}
