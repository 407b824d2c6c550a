using Relicvale.PlatformServer.Hosting;

namespace Relicvale.PlatformServer.Storage;

public sealed record Account(
    long UserNo, string LoginId, string PasswordHash, string School, int Grade, int ClassNo, bool IsGuest, bool Blocked);

public sealed record NewPupil(string LoginId, string PasswordHash, string School, int Grade, int ClassNo);

/// <summary>A live session joined with its account.</summary>
public sealed record SessionView(long UserNo, string LoginId, string School, bool IsGuest, bool Blocked);

public sealed record ProgressReport(long UserNo, int GameNo, int Grade, int Stage, int Level, DateTimeOffset At);

public sealed record ProgressRow(
    string LoginId, string School, int PupilGrade, int ClassNo, int GameNo, int Grade, int Stage, int Level, DateTimeOffset At);

/// <summary>One "still playing" report: accepted only for a live session of that user; sent from ClientAddress ("" unknown).</summary>
public sealed record HeartbeatRecord(long UserNo, int GameNo, string SessionKey, DateTimeOffset At, string ClientAddress = "");

public sealed record HeartbeatRow(long UserNo, string LoginId, string School, string SessionKey, DateTimeOffset At);

public sealed record SchoolSpan(string School, ShutdownSpan Span);

public enum SpanSeedOutcome
{
    /// <summary>The school had no span; the given one is now stored.</summary>
    Added,
    /// <summary>The school already had exactly this span.</summary>
    Same,
    /// <summary>The school had another span (an operator's); it stays, the given one is not applied.</summary>
    KeptStored,
    /// <summary>The school's stored span could not be read; the given one replaced it.</summary>
    ReplacedDamaged,
    /// <summary>An operator removed the school's span; nothing is stored and <see cref="SpanSeed.Span"/> is the one not applied.</summary>
    ClearedByOperator,
}

/// <summary>What seeding a span did: the span the school has now, and for a replaced row what was wrong with it.</summary>
public sealed record SpanSeed(SpanSeedOutcome Outcome, ShutdownSpan Span, string? Problem);

public sealed class DuplicateLoginIdException(string loginId)
    : Exception($"the login id '{loginId}' is already taken");
