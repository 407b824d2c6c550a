using System.ComponentModel;
using System.Diagnostics;

namespace Vesk;

/// <summary>
/// Starting, finding and ending programs (desktop builds). A program is named by its file name inside a folder;
/// names with a path of their own are refused, so a name taken from settings cannot start anything elsewhere.
/// </summary>
public static partial class VUtil
{
    /// <summary>
    /// Starts <paramref name="program_name"/> (with ".exe" on Windows) from <paramref name="path"/>, with that working
    /// folder, window style and arguments; with <paramref name="check_duplicate_run"/>, running processes of that name
    /// are ended first. Answers the started process, or none when it could not start (logged).
    /// </summary>
    public static Process? ExecuteProcess(string path, string program_name, bool check_duplicate_run, string arguments = "",
        ProcessWindowStyle window_style = ProcessWindowStyle.Normal)
    {
        CheckProgramName(program_name);
        if (check_duplicate_run) KillProcess(program_name);
        string file = Path.Combine(path, OperatingSystem.IsWindows() ? program_name + ".exe" : program_name);
        var start = new ProcessStartInfo(file)
        {
            Arguments = arguments ?? "",
            WorkingDirectory = path,
            WindowStyle = window_style,
            UseShellExecute = false,
        };
        try
        {
            return Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            VLogger.Write_ERROR("ExecuteProcess - " + file + " could not start: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// True when processes of that name run and <paramref name="duplicate_running"/> is set; otherwise ends any that
    /// run and answers false.
    /// </summary>
    public static bool IsRunningProcess(string program_name, bool duplicate_running)
    {
        CheckProgramName(program_name);
        Process[] running = Process.GetProcessesByName(program_name);
        try
        {
            if (running.Length > 0 && duplicate_running) return true;
            foreach (Process p in running) End(p);
            return false;
        }
        finally
        {
            foreach (Process p in running) p.Dispose();
        }
    }

    public static bool IsRunningProcess(int processId)
    {
        try
        {
            using Process p = Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Ends every process of that name that this user may end; answers how many were ended.</summary>
    public static int KillProcess(string program_name)
    {
        CheckProgramName(program_name);
        int ended = 0;
        foreach (Process p in Process.GetProcessesByName(program_name))
        {
            using (p) if (End(p)) ended++;
        }
        return ended;
    }

    private static bool End(Process p)
    {
        try
        {
            if (p.Id == Environment.ProcessId) return false;   // never this program itself
            p.Kill(entireProcessTree: true);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    private static void CheckProgramName(string program_name)
    {
        ArgumentException.ThrowIfNullOrEmpty(program_name);
        if (program_name.IndexOfAny(['/', '\\', ':']) >= 0 || program_name.Contains(".."))
            throw new ArgumentException($"\"{program_name}\" is not a bare program name.", nameof(program_name));
    }
}
