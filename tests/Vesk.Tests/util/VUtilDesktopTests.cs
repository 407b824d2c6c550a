/*
 * Checks the VUtil helpers that reach outside the engine: unique ids, processes, native windows,
 * ini files and mail. Each test gets a fresh temporary folder and headless host, and reads the
 * host's log where a failure is reported there instead of thrown. The mail settings and id
 * counters are static, so they outlive a test instance and have to be put back. Tests that depend
 * on the operating system skip themselves where their conditions are not met.
 */
using System.Diagnostics;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Util;

public sealed class VUtilDesktopTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // These settings belong to the class VUtil, so a value left here would reach the next
        // test.
        VUtil.SmtpHost = "";
        VUtil.SmtpPort = 587;
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void SetUniqueIndex_moves_the_64_bit_counter_only()
    {
        // Starting from reset counters makes the 1001 below predictable: the 64-bit counter goes
        // from 5000 to 5001 while the 32-bit one still gives its first id.
        VUtil.ResetUniqueIdsForTests();
        Assert.Equal(5000, VUtil.SetUniqueIndex(5000));
        Assert.Equal(5001, VUtil.CreateUniqueId());
        Assert.Equal(1001, VUtil.CreateUniqueId32());
        VUtil.ResetUniqueIdsForTests();
    }

    [SkippableFact]
    public void A_program_started_from_a_folder_is_found_by_name_and_ended()
    {
        // Takes the first PATH folder that holds a sleep program; the result is null when none
        // does, and the test is then skipped.
        string? sleep = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "sleep")).FirstOrDefault(File.Exists);
        Skip.If(sleep is null || OperatingSystem.IsWindows(), "needs a POSIX sleep program on the PATH");
        string name = "vsk" + Guid.NewGuid().ToString("N")[..8];   // unique, so only our own process matches
        string program = Path.Combine(_folder.Path, name);
        File.Copy(sleep!, program);
        // Windows was already skipped above, so the condition holds here; it guards a call that
        // .NET does not support on Windows. The copy needs the execute bit to be started.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        using Process? started = VUtil.ExecuteProcess(_folder.Path, name, check_duplicate_run: false, "30");
        Assert.NotNull(started);
        Assert.True(VUtil.IsRunningProcess(started.Id));
        // With duplicate_running true the call only looks, so the process is still there for the
        // next step, which ends it.
        Assert.True(VUtil.IsRunningProcess(name, duplicate_running: true));

        Assert.False(VUtil.IsRunningProcess(name, duplicate_running: false));   // ends them and answers false
        // The wait of 20 seconds is shorter than the 30 the program was told to sleep, so a quick
        // exit comes from being ended, not from finishing.
        Assert.True(started.WaitForExit(20000));
        Assert.False(VUtil.IsRunningProcess(started.Id));
        // Zero is the number of processes ended, as none of that name is left.
        Assert.Equal(0, VUtil.KillProcess(name));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("sub/evil")]
    [InlineData("C:evil")]
    [InlineData("")]
    public void Program_names_with_a_path_of_their_own_are_refused(string name)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the exact one may differ
        // between names and between the two methods.
        Assert.ThrowsAny<ArgumentException>(() => VUtil.ExecuteProcess(_folder.Path, name, false));
        Assert.ThrowsAny<ArgumentException>(() => VUtil.KillProcess(name));
    }

    [Fact]
    public void A_missing_program_answers_none_and_logs()
    {
        Assert.Null(VUtil.ExecuteProcess(_folder.Path, "does-not-exist", false));
        Assert.True(_host.LogLines.Contains("could not start"));
    }

    [SkippableFact]
    public void Window_functions_answer_none_where_there_is_no_windows_user_interface_library()
    {
        Skip.If(OperatingSystem.IsWindows(), "checks the fallback of other systems");
        Assert.Equal(IntPtr.Zero, VUtil.FindWindow(null, "Relicvale"));
        Assert.False(VUtil.GetWindowRect(new IntPtr(1), out _));
        Assert.Null(VUtil.GetWindowRect(Environment.ProcessId));
        Assert.False(VUtil.SetWindowRect(Environment.ProcessId, 0, 0, 10, 10));
    }

    [Fact]
    public void Profile_strings_round_trip_per_section_and_keep_the_other_lines()
    {
        string ini = _folder.File("game.ini");
        File.WriteAllText(ini, "; comment\n[Window]\nWidth=800\n\n[Sound]\nVolume=3\n");

        // Section and key names match without regard to case: window finds [Window], and width
        // below replaces the value 800 instead of adding a second key.
        VUtil.WriteIniString("window", "Height", "600", ini);
        VUtil.WriteIniString("Window", "width", "1024", ini);
        VUtil.WriteIniString("Net", "Url", "http://x/?a=1&b=2", ini);

        Assert.Equal("1024", VUtil.ReadIniString("Window", "Width", ini));
        Assert.Equal("600", VUtil.ReadIniString("WINDOW", "height", ini));
        Assert.Equal("3", VUtil.ReadIniString("Sound", "Volume", ini));
        // The value holds equals signs of its own, so a line must be split at the first one only.
        Assert.Equal("http://x/?a=1&b=2", VUtil.ReadIniString("Net", "Url", ini));
        Assert.Equal("", VUtil.ReadIniString("Sound", "Missing", ini));
        Assert.Equal("", VUtil.ReadIniString("Any", "Key", _folder.File("none.ini")));
        string text = File.ReadAllText(ini);
        Assert.StartsWith("; comment", text);
        // A new key belongs at the end of its own section; placed after [Sound] it would be read
        // as part of that section.
        Assert.True(text.IndexOf("Height=600", StringComparison.Ordinal) < text.IndexOf("[Sound]", StringComparison.Ordinal));
        // An equals sign in a key or a line break in a value would read back as something else, so
        // both are refused.
        Assert.Throws<ArgumentException>(() => VUtil.WriteIniString("Window", "a=b", "v", ini));
        Assert.Throws<ArgumentException>(() => VUtil.WriteIniString("Window", "k", "two\nlines", ini));
    }

    [Fact]
    public void Email_without_a_server_or_with_an_unreachable_one_answers_false()
    {
        Assert.False(VUtil.SendEMail("a@example.org", "b@example.org", "s", "b"));
        Assert.True(_host.LogLines.Contains("no SMTP server"));

        VUtil.SmtpHost = "127.0.0.1";
        // A port that refuses connections makes the send fail at once, without a real server.
        VUtil.SmtpPort = LocalServer.RefusingPort();
        VUtil.SmtpPassword = "hunter2";
        Assert.False(VUtil.SendEMail("a@example.org", "b@example.org", "s", "b"));
        Assert.False(VUtil.SendEMail("not an address", "b@example.org", "s", "b"));
        // Checked after both failed sends, so neither the connection error nor the address error
        // may have written the password to the log.
        Assert.False(_host.LogLines.Contains("hunter2"));
        VUtil.SmtpPassword = "";
    }
}
