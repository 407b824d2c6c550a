using System.Globalization;
using Vesk.Platform;

namespace Vesk;

/// <summary>Plain diagnostic lines.</summary>
public static partial class VUtil
{
    /// <summary>Writes the formatted line (invariant culture) to the process's standard output.</summary>
    public static void WriteLog(string log, params object?[] args) =>
        Console.Out.WriteLine(args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, log, args) : log);

    /// <summary>Writes <paramref name="text"/> followed by the position with one decimal each to the engine log.</summary>
    public static void Log(string text, Vec3 savePosition) =>
        Vesk.Platform.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}({1:0.0}, {2:0.0}, {3:0.0})", text, savePosition.x, savePosition.y, savePosition.z));
}
