using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The data classes' log channel: colour-tagged lines at information level, the way the framework
/// logger writes them (notice yellow, error red).
/// </summary>
internal static class VDataLog
{
    public static void Notice(string message) => Log.Info("<color=yellow>" + message + "</color>");
    public static void Error(string message) => Log.Info("<color=red>" + message + "</color>");
}
