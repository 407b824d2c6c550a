using Microsoft.Extensions.Logging;
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Accounts;

public enum LoginOutcome { Success, WrongCredentials, LockedOut, Blocked }

public sealed record LoginResult(LoginOutcome Outcome, string? SessionId = null);

/// <summary>
/// Checks a login id and password and opens a session. Attempts are counted per login id until one succeeds;
/// after several failures in a row the id is locked for a short while, whatever password comes next.
/// </summary>
public sealed class LoginService
{
    public const int MaxLoginIdLength = 64;
    public const int MaxPasswordLength = 256;

    /// <summary>Failed logins count towards a lock-out for this long; older ones are forgotten.</summary>
    public static readonly TimeSpan FailureMemory = TimeSpan.FromDays(1);

    private readonly IPlatformStore _store;
    private readonly PlatformServerOptions _options;
    private readonly ILogger _log;
    // Verifying against this when the id is unknown makes an unknown id cost as long as a wrong password.
    private readonly string _absentAccountHash;

    public LoginService(IPlatformStore store, PlatformServerOptions options, ILogger log)
    {
        _store = store;
        _options = options;
        _log = log;
        _absentAccountHash = PasswordHasher.Hash(Guid.NewGuid().ToString(), options.PasswordIterations);
    }

    /// <param name="clientAddress">Where the login came from; the session's reports are taken from there.</param>
    public async Task<LoginResult> LoginAsync(string loginId, string password, string clientAddress, CancellationToken ct)
    {
        // No account id holds a NUL (PostgreSQL text cannot carry one), so such an id is simply unknown.
        if (loginId.Length is 0 or > MaxLoginIdLength || loginId.Contains('\0') || password.Length > MaxPasswordLength)
            return new LoginResult(LoginOutcome.WrongCredentials);

        var now = _options.Clock.GetUtcNow();
        var shownId = LogText.Of(loginId);
        // The guest password ships with every copy of the game; locking it would only shut guests out.
        var throttled = loginId != _options.GuestLoginId;
        var attempt = 0;
        if (throttled)
        {
            // Counted before the password is checked, in one atomic step: of a burst of guesses sent at once only
            // the allowed number is ever checked, the rest wait out the lock like any later one.
            var locked = await _store.FindLoginLockAsync(loginId, ct) is { } lockedUntil && lockedUntil > now;
            if (!locked) attempt = await _store.RecordLoginFailureAsync(loginId, now, now - FailureMemory, ct);
            if (locked || attempt > _options.LockoutFailures)
            {
                _log.LogWarning("login refused for {LoginId}: locked out after repeated failures", shownId);
                return new LoginResult(LoginOutcome.LockedOut);
            }
        }

        var account = await _store.FindAccountAsync(loginId, ct);
        var matches = PasswordHasher.Verify(password, account?.PasswordHash ?? _absentAccountHash) && account is not null;
        if (!matches)
        {
            if (throttled && attempt == _options.LockoutFailures)
            {
                await _store.LockLoginAsync(loginId, now + _options.LockoutDuration, ct);
                _log.LogWarning("login id {LoginId} locked for {Seconds} s after {Failures} failed logins",
                    shownId, _options.LockoutDuration.TotalSeconds, _options.LockoutFailures);
            }
            _log.LogInformation("login failed for {LoginId}", shownId);
            return new LoginResult(LoginOutcome.WrongCredentials);
        }

        if (throttled) await _store.ClearLoginFailuresAsync(loginId, ct);
        if (account!.Blocked)
        {
            _log.LogInformation("login refused for blocked account {LoginId}", shownId);
            return new LoginResult(LoginOutcome.Blocked);
        }

        var sessionId = SessionIds.NewId();
        await _store.CreateSessionAsync(SessionIds.StorageKey(sessionId), account.UserNo, now, now + _options.SessionLifetime, clientAddress, ct);
        _log.LogInformation("login of user {UserNo} ({LoginId}){Guest}", account.UserNo, shownId, account.IsGuest ? " as guest" : "");
        return new LoginResult(LoginOutcome.Success, sessionId);
    }
}
