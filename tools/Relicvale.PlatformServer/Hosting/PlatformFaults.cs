namespace Relicvale.PlatformServer.Hosting;

/// <summary>
/// Switches that make the server misbehave on purpose, for tests and demos of the game's error paths.
/// All are off by default; they can be flipped while the server runs.
/// </summary>
public sealed class PlatformFaults
{
    private volatile int _delayMilliseconds;
    private volatile bool _answer500;
    private volatile bool _closeConnection;
    private volatile bool _invalidJson;
    private volatile int _refuseLoginsWithCode;
    private volatile bool _shutdownStartsNow;

    /// <summary>Every reply waits this long before it is written.</summary>
    public int DelayMilliseconds { get => _delayMilliseconds; set => _delayMilliseconds = Math.Max(0, value); }

    /// <summary>Every request is answered with HTTP 500 in the error shape.</summary>
    public bool Answer500 { get => _answer500; set => _answer500 = value; }

    /// <summary>Every request has its connection closed without a reply.</summary>
    public bool CloseConnection { get => _closeConnection; set => _closeConnection = value; }

    /// <summary>Every request is answered with HTTP 200 and a body that is not JSON.</summary>
    public bool InvalidJson { get => _invalidJson; set => _invalidJson = value; }

    /// <summary>0 for normal logins; -1 or -2 makes every login answer that code.</summary>
    public int RefuseLoginsWithCode
    {
        get => _refuseLoginsWithCode;
        set
        {
            if (value is not (0 or -1 or -2))
                throw new ArgumentOutOfRangeException(nameof(value), value, "login refusal code must be 0, -1 or -2");
            _refuseLoginsWithCode = value;
        }
    }

    /// <summary>Session information hands out a shut-down span that starts at the current minute.</summary>
    public bool ShutdownStartsNow { get => _shutdownStartsNow; set => _shutdownStartsNow = value; }

    public bool AnyActive => DelayMilliseconds > 0 || Answer500 || CloseConnection || InvalidJson
        || RefuseLoginsWithCode != 0 || ShutdownStartsNow;

    /// <summary>Turns a switch on from its name, as given on the command line or in the settings file.</summary>
    public void Set(string name, string? value)
    {
        switch (name.Trim().ToLowerInvariant())
        {
            case "delay":
            case "delayms":
                DelayMilliseconds = int.TryParse(value, out var ms) && ms >= 0
                    ? ms : throw new FormatException($"fault 'delay' needs a number of milliseconds, not '{value}'");
                break;
            case "500": case "answer500": Answer500 = ParseFlag(name, value); break;
            case "close": case "closeconnection": CloseConnection = ParseFlag(name, value); break;
            case "invalidjson": InvalidJson = ParseFlag(name, value); break;
            case "refuselogin":
            case "refuselogins":
                RefuseLoginsWithCode = int.TryParse(value, out var code) && code is -1 or -2 or 0
                    ? code : throw new FormatException($"fault 'refuseLogins' needs -1, -2 or 0, not '{value}'");
                break;
            case "shutdownnow": case "shutdownstartsnow": ShutdownStartsNow = ParseFlag(name, value); break;
            default:
                throw new FormatException(
                    $"unknown fault '{name}' (known: delay, answer500, close, invalidJson, refuseLogins, shutdownNow)");
        }
    }

    private static bool ParseFlag(string name, string? value) => value switch
    {
        null or "" or "true" or "on" or "1" => true,
        "false" or "off" or "0" => false,
        _ => throw new FormatException($"fault '{name}' takes true or false, not '{value}'"),
    };
}
