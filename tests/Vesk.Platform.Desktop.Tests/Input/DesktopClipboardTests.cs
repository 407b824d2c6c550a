/*
 * Checks how DesktopClipboard behaves over a working system clipboard, one that fails in one
 * direction, and SDL's with no window. A fake plays the system side and counts the calls made to
 * it, while the headless host collects the log lines that the notice checks read. A test drives
 * SetText and GetText, then looks at the fake's text, its call count and the host's log.
 */
namespace Vesk.Platform.Desktop.Tests.Input;

public class DesktopClipboardTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class FakeSystemClipboard(bool canRead = true, bool canWrite = true) : INativeClipboard
    {
        public string Text = "from another program";
        public int Calls;
        public string Problem => "no clipboard owner answered";

        /// <summary>
        /// Even a refused call is counted, so Calls shows whether the clipboard was asked at all,
        /// not whether it answered.
        /// </summary>
        public bool TryGetText(out string text) { Calls++; text = canRead ? Text : ""; return canRead; }
        public bool TrySetText(string text) { Calls++; if (canWrite) Text = text; return canWrite; }
    }

    private int ClipboardNotices => _host.LogLines.Entries.Count(e => e.Level == LogLevel.Notice && e.Message.Contains("clipboard", StringComparison.Ordinal));

    [Fact]
    public void Copy_and_paste_go_through_the_system_clipboard()
    {
        var system = new FakeSystemClipboard();
        var clipboard = new DesktopClipboard(system);
        Assert.Equal("from another program", clipboard.GetText());
        clipboard.SetText("유물");
        Assert.Equal("유물", system.Text);
        Assert.Equal(0, ClipboardNotices);
    }

    /// <summary>
    /// With reading broken, the first SetText succeeds and GetText raises the notice; with writing
    /// broken, the first SetText raises it. Either way the later "둘째" is kept inside the game and
    /// comes back.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_failing_system_clipboard_gives_one_notice_and_copy_and_paste_keep_working_inside_the_game(bool canRead, bool canWrite)
    {
        var system = new FakeSystemClipboard(canRead, canWrite);
        var clipboard = new DesktopClipboard(system);
        clipboard.SetText("비밀 아닌 글");
        clipboard.GetText();
        clipboard.SetText("둘째");
        Assert.Equal("둘째", clipboard.GetText());
        Assert.Equal(1, ClipboardNotices);
        Assert.True(_host.LogLines.Contains("no clipboard owner answered", LogLevel.Notice));
        Assert.False(_host.LogLines.Contains("비밀 아닌 글"));               // the clipboard's text is never logged
        // Both rows have met their failure by now, so an unchanged count proves that neither
        // direction is tried again.
        int calls = system.Calls;
        clipboard.SetText("셋째");
        clipboard.GetText();
        Assert.Equal(calls, system.Calls);                                  // once failed, the game stops asking
    }

    [Fact]
    public void SDLs_clipboard_without_a_window_fails_as_a_notice_not_a_crash()
    {
        // No window here, so SDL's video subsystem is not up: SDL refuses (or is not found at all).
        var clipboard = new DesktopClipboard(new SdlClipboard());
        clipboard.SetText("한글");
        Assert.Equal("한글", clipboard.GetText());
        Assert.Equal(1, ClipboardNotices);
    }
}
