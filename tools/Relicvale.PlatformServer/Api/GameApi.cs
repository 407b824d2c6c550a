/*
 * Serves the game's four POST requests along one path: Serve reads the form, calls the handler
 * with the client's address and writes the JSON it returns. A refusal in the game's own terms is a
 * returned reply with a negative code, sent with HTTP 200; an unreadable form or a spent report
 * allowance throws BadRequestException instead, before any reply is written. Login hands out the
 * session id that the userInfo and over requests must show, while a progress report may leave it
 * out and be matched by address. Both kinds of report share one rate limiter under separate key
 * prefixes.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Relicvale.PlatformServer.Accounts;
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Api;

/// <summary>The four form requests of the game: login, session information, progress report, session report.</summary>
internal sealed class GameApi(
    IPlatformStore store, HeartbeatWriter heartbeats, LoginService logins, ReportRateLimiter reportLimit,
    PlatformServerOptions options, ILogger log)
{
    public const string LoginPath = "/api/game/login";
    public const string UserInfoPath = "/api/game/userInfo";
    public const string ProgressPath = "/api/game/prog/save";
    public const string OverPath = "/api/game/over";

    /// <summary>Length of the shut-down span handed out by the "starts now" fault switch.</summary>
    private static readonly TimeSpan FaultSpanLength = TimeSpan.FromHours(1);

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(LoginPath, context => Serve(context, LoginAsync));
        routes.MapPost(UserInfoPath, context => Serve(context, UserInfoAsync));
        routes.MapPost(ProgressPath, context => Serve(context, SaveProgressAsync));
        routes.MapPost(OverPath, context => Serve(context, OverAsync));
    }

    /// <summary>
    /// Exceptions are deliberately not caught here: they pass through to ErrorMiddleware, which can
    /// still choose the status because nothing has been written yet. The token handed on is
    /// cancelled when the client goes away.
    /// </summary>
    private async Task Serve(HttpContext context, Func<GameForm, string, CancellationToken, Task<JsonObject>> handle)
    {
        var form = await GameForm.ReadAsync(context, options.MaxBodyBytes);
        var reply = await handle(form, ClientAddress.Of(context), context.RequestAborted);
        await Replies.WriteAsync(context, reply);
    }

    /// <summary>Refuses a report over the reporter's allowance with HTTP 429 in the error shape.</summary>
    private void LimitReports(string key, Func<string> describe)
    {
        // The limiter calls describe only when it logs a refusal, so the text is not built for
        // reports that pass.
        if (reportLimit.TryTake(key, describe, out var retryAfter)) return;
        throw new BadRequestException(StatusCodes.Status429TooManyRequests,
            "too many session reports; wait before reporting again")
        {
            RetryAfter = retryAfter,
        };
    }

    /// <summary>
    /// A missing, repeated or non-numeric gameNo does not count as another game: Int32 throws, and
    /// the client gets HTTP 400.
    /// </summary>
    private bool IsOtherGame(GameForm form) => form.Int32("gameNo") != options.GameNo;

    private async Task<JsonObject> LoginAsync(GameForm form, string client, CancellationToken ct)
    {
        // The result is kept until the other fields are read, so a form without loginPw gets HTTP
        // 400 even when it names another game. The other handlers follow the same order.
        var otherGame = IsOtherGame(form);
        var loginId = form.Text("loginId");
        var password = form.Text("loginPw");
        if (otherGame) return Replies.Refuse(Messages.WrongGame);
        // A switched-on refusal returns before the login service is asked, so it counts no failed
        // attempt. Any value other than the two codes falls through to a normal login.
        switch (options.Faults.RefuseLoginsWithCode)
        {
            case Replies.Refused: return Replies.Refuse(Messages.LoginRefused);
            case Replies.RefusedForGood: return Replies.Refuse(Messages.LoginRefused, Replies.RefusedForGood);
        }
        var result = await logins.LoginAsync(loginId, password, client, ct);
        return result.Outcome switch
        {
            LoginOutcome.Success => Replies.Ok(new JsonObject { ["uuid"] = result.SessionId }),
            LoginOutcome.Blocked => Replies.Refuse(Messages.Blocked, Replies.RefusedForGood),
            LoginOutcome.LockedOut => Replies.Refuse(Messages.TooManyAttempts),
            _ => Replies.Refuse(Messages.WrongCredentials),
        };
    }

    private async Task<JsonObject> UserInfoAsync(GameForm form, string client, CancellationToken ct)
    {
        var otherGame = IsOtherGame(form);
        var sessionId = form.Text("uuid");
        if (otherGame) return Replies.Refuse(Messages.WrongGame);
        if (sessionId.Length == 0) return Replies.Refuse(Messages.SessionInvalid);
        var now = options.Clock.GetUtcNow();
        var sessionKey = SessionIds.StorageKey(sessionId);
        // The current time goes along with the key, and no session found gets the same answer as
        // an empty id, so the client cannot tell the two apart.
        var session = await store.FindSessionAsync(sessionKey, now, ct);
        if (session is null) return Replies.Refuse(Messages.SessionInvalid);
        if (session.Blocked) return Replies.Refuse(Messages.Blocked);
        // Whoever shows the session id holds the session: a session handed over from elsewhere reports from here.
        await store.SetSessionAddressAsync(sessionKey, client, now, ct);

        var reply = Replies.Ok(new JsonObject
        {
            ["userNo"] = session.UserNo.ToString(CultureInfo.InvariantCulture),
            ["uuid"] = sessionId,
            ["isGuest"] = session.IsGuest,
        });
        // The two times sit at the top level of the reply, beside "code" and "data" rather than
        // inside "data", and are left out altogether when there is no span.
        if (await ShutdownSpanAsync(session.School, ct) is { } span)
        {
            reply["startTime"] = span.StartText;
            reply["endTime"] = span.EndText;
        }
        return reply;
    }

    private async Task<ShutdownSpan?> ShutdownSpanAsync(string school, CancellationToken ct)
    {
        if (!options.Faults.ShutdownStartsNow) return await store.FindShutdownAsync(school, ReportDamagedSpan, ct);
        var now = TimeOnly.FromDateTime(options.Clock.GetLocalNow().DateTime);
        // Seconds are dropped so that the span has already begun: at 14:37:52 it runs from 14:37
        // to 15:37. TimeOnly.Add wraps at midnight, so a start of 23:30 ends at 00:30.
        var start = new TimeOnly(now.Hour, now.Minute);
        return new ShutdownSpan(start, start.Add(FaultSpanLength));
    }

    /// <summary>Damaged span rows already reported; each is logged once, not at every sign-in.</summary>
    private readonly ConcurrentDictionary<string, byte> _reportedSpanDamage = new(StringComparer.Ordinal);

    private void ReportDamagedSpan(string problem)
    {
        // TryAdd succeeds only for the first caller with a given text, even when requests run at
        // once; the stored 0 carries no meaning. The memory lasts as long as this object.
        if (_reportedSpanDamage.TryAdd(problem, 0)) log.LogWarning("{Problem}", problem);
    }

    private async Task<JsonObject> SaveProgressAsync(GameForm form, string client, CancellationToken ct)
    {
        var userNo = form.Int64("userNo");
        var otherGame = IsOtherGame(form);
        var grade = form.Int32("grade");
        var stage = form.Int32("stageNum");
        var level = form.Int32("level");
        if (otherGame) return Replies.Refuse(Messages.WrongGame);
        // Zero is accepted in all three fields. Standing before LimitReports, this check refuses
        // bad numbers without spending a token.
        if (grade < 0 || stage < 0 || level < 0) return Replies.Refuse(Messages.BadProgress);
        // Keyed on the sender's address too, so that a flood in someone else's name cannot use up the pupil's own.
        LimitReports($"prog:{userNo}@{client}", () => $"progress of user {userNo} from {client}");

        var now = options.Clock.GetUtcNow();
        var session = await ReportingSessionAsync(userNo, form.OptionalText("uuid"), client, now, ct);
        if (session is null)
        {
            log.LogDebug("progress of user {UserNo} from {Client} refused: no live session of that user from there", userNo, client);
            return Replies.Refuse(Messages.SessionInvalid);
        }
        if (session.IsGuest) return Replies.Refuse(Messages.GuestProgress);

        // The outcome decides only whether a line is logged; the game gets Ok either way and so
        // has no reason to send the report again.
        var stored = await store.SaveProgressAsync(new ProgressReport(userNo, options.GameNo, grade, stage, level, now), ct);
        if (stored) log.LogInformation("progress of user {UserNo}: stage {Stage} level {Level}", userNo, stage, level);
        return Replies.Ok();
    }

    /// <summary>
    /// The session a progress report speaks for. The game sends only a user number: the report counts as the
    /// pupil's when the pupil has a live session whose id was last shown (at login, session fetch or heartbeat)
    /// from the address the report comes from. A client that adds the session id ("uuid") is checked against it
    /// instead, wherever it reports from.
    /// </summary>
    private async Task<SessionView?> ReportingSessionAsync(long userNo, string? sessionId, string client, DateTimeOffset now,
        CancellationToken ct)
    {
        // An empty "uuid" is treated like a missing one and falls back to the match by user number
        // and address.
        if (string.IsNullOrEmpty(sessionId)) return await store.FindUserSessionAsync(userNo, client, now, ct);
        var session = await store.FindSessionAsync(SessionIds.StorageKey(sessionId), now, ct);
        // With no session found the left side is null, which never equals a number, so an unknown
        // id and another user's id both give null. The address plays no part on this path.
        return session?.UserNo == userNo ? session : null;
    }

    private async Task<JsonObject> OverAsync(GameForm form, string client, CancellationToken ct)
    {
        var userNo = form.Int64("userNo");
        var otherGame = IsOtherGame(form);
        var sessionId = form.Text("uuid");
        if (otherGame) return Replies.Refuse(Messages.WrongGame);
        if (sessionId.Length == 0) return Replies.Refuse(Messages.SessionInvalid);
        var sessionKey = SessionIds.StorageKey(sessionId);
        // Keyed on the hashed id, so each session has its own allowance and the limiter never
        // holds the id itself. The token is taken before the session is looked up, so reports with
        // unknown ids are limited too.
        LimitReports("over:" + sessionKey, () => $"session of user {userNo} from {client}");
        var beat = new HeartbeatRecord(userNo, options.GameNo, sessionKey, options.Clock.GetUtcNow(), client);
        // The user number is the client's own claim and is not compared with the session here; it
        // travels in the record beside the session key, and a false result from AppendAsync is
        // answered as an invalid session.
        return await heartbeats.AppendAsync(beat, ct) ? Replies.Ok() : Replies.Refuse(Messages.SessionInvalid);
    }
}
