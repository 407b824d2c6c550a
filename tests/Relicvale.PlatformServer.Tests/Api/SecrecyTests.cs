/*
 * Checks that secrets stay out of the log and the database files, and that a login id cannot break
 * the log's line structure. The first test sends a password through successful, failed and
 * malformed requests, shuts the host down and searches the captured log and the raw bytes on disk.
 * The second sends login ids with control characters and looks at the one line that was logged.
 */
using System.Text;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

public sealed class SecrecyTests
{
    [Fact]
    public async Task Passwords_and_session_ids_appear_neither_in_the_log_nor_in_the_database_files()
    {
        const string password = "Secret-Pw-9137";
        string uuid, userNo;
        string logs, database;
        var server = await TestServer.StartAsync();
        // The host is disposed by hand before the files are read, while the rest of the test
        // server stays until the end because its database folder is still needed.
        try
        {
            await server.AddPupilAsync("pupil01", password);
            (userNo, uuid) = await server.SignInAsync("pupil01", password);
            await server.HeartbeatAsync(userNo, uuid);
            // The wrong password contains the real one, so logging a failed attempt's input would
            // be caught too. The next request has the right password but a gameNo that is not a
            // number, which covers the path for malformed requests.
            await server.LoginAsync("pupil01", password + "x");
            await server.PostAsync("game/login", ("gameNo", "x"), ("loginId", "pupil01"), ("loginPw", password));
            logs = server.Logs.AllText;
            database = server.Database;
        }
        finally { await server.Host.DisposeAsync(); }

        // Also proves that the log was captured at all; otherwise the checks for absence would
        // pass on empty text.
        Assert.Contains("pupil01", logs); // the log does say who signed in
        Assert.DoesNotContain(password, logs);
        Assert.DoesNotContain(TestServer.GuestPassword, logs);
        Assert.DoesNotContain(uuid, logs);
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(database)!))
        {
            // Latin-1 turns each byte into one character, so plain ASCII secrets can be found
            // inside binary files.
            var bytes = Encoding.Latin1.GetString(await File.ReadAllBytesAsync(file));
            Assert.DoesNotContain(password, bytes);
            Assert.DoesNotContain(TestServer.GuestPassword, bytes);
            Assert.DoesNotContain(uuid, bytes);
        }
        await server.DisposeAsync();
    }

    [Theory]
    [InlineData("pupil01\nInformation x: login of user 1 (teacher)", "pupil01\\u000aInformation")]
    [InlineData("pupil01\r\u001b[2Jx", "pupil01\\u000d\\u001b[2Jx")]
    public async Task A_login_id_cannot_forge_a_log_line(string loginId, string shown)
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        Assert.Equal(-1, (await server.LoginAsync(loginId, "wrong")).Code);
        var line = Assert.Single(server.Logs.Lines, l => l.Contains("login failed for"));
        Assert.Contains(shown, line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
    }
}
