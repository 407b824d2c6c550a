namespace Relicvale.EndToEnd.Tests;

/// <summary>
/// The panel's name field (window x 220..620, y 403..450) with the input method's composition and the X
/// clipboard, through the real window.
/// </summary>
public class TextInputTests
{
    private static readonly string[] Panel = ["--content", DesktopRun.FixtureContent, "--scene", "Scenes/UiPanel"];

    /// <summary>
    /// Shell lines that ask the game to quit (it was started by exec, so it has the shell's process id) once its
    /// background start-up has finished, as its log says: a quit in the middle of it would cut it short with an error.
    /// </summary>
    private const string QuitOnceStarted = "for i in $(seq 1 600); do grep -q 'Platform server:' \"$XDG_DATA_HOME/relicvale/relicvale.log\" 2>/dev/null && break; "
        + "sleep 0.1; done; kill -TERM $$";

    [SkippableFact]
    public void An_unfinished_composition_shows_underlined_at_the_caret_and_its_commit_without_the_underline()
    {
        string work = DesktopRun.NewWorkFolder();
        string composing = Path.Combine(work, "composing.png"), committed = Path.Combine(work, "committed.png");
        // Both pictures are taken two frames after the caret last moved, so the blinking caret looks the same in both.
        File.WriteAllText(Path.Combine(work, "script.txt"), $"""
            reference 1920x1080
            f8 tap 630 640
            f10 type 김
            f12 compose 유
            f14 screenshot {composing}
            f16 compose
            f16 type 유
            f18 screenshot {committed}
            """);
        RunResult run = DesktopRun.Run([.. Panel, "--frames", "20", "--fixed-step", "--script", Path.Combine(work, "script.txt")], work);
        run.AssertCleanRun();

        Picture a = Picture.Load(composing), b = Picture.Load(committed);
        Assert.True(a.CountNear(230, 408, 110, 38, "#1D3557", tolerance: 70) > 60, "the typed and the composed syllable are not drawn");
        // The only difference is the underline: a thin line under the second syllable.
        var differ = new List<(int x, int y)>();
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) differ.Add((x, y));
            }
        Assert.NotEmpty(differ);
        (int xMin, int xMax) = (differ.Min(d => d.x), differ.Max(d => d.x));
        (int yMin, int yMax) = (differ.Min(d => d.y), differ.Max(d => d.y));
        Assert.True(yMax - yMin <= 3, $"the difference is not a thin line: rows {yMin}..{yMax}");
        Assert.InRange(yMin, 403, 450);
        Assert.InRange(xMax - xMin, 12, 30);                      // about one syllable wide (34 reference pixels at 2/3)
        Assert.InRange(xMin, 240, 270);                           // after the first syllable
    }

    [SkippableFact]
    public void Paste_takes_the_X_clipboard_and_copy_puts_the_fields_text_on_it()
    {
        DesktopRun.SkipWithout("xclip", "xclip");
        DesktopRun.SkipWithout("xprop", "x11-utils");
        string work = DesktopRun.NewWorkFolder();
        string copied = Path.Combine(work, "copied.txt");
        File.WriteAllText(Path.Combine(work, "script.txt"), """
            reference 1920x1080
            f10 tap 630 640
            f14 keydown LeftControl
            f15 key V
            f17 keyup LeftControl
            f19 type 학생
            f21 keydown LeftControl
            f22 key A
            f24 key C
            f26 keyup LeftControl
            """);
        // Another program owns the clipboard before the game starts; once the game has copied, the clipboard is
        // read back from outside: polled from the start (for at most a minute, while the screen lasts) while the
        // game runs on in real time, then the game is quit (once its start-up is over), however long a loaded machine took.
        RunResult run = DesktopRun.Run([.. Panel, "--script", Path.Combine(work, "script.txt")], work,
            before: "printf '유물' | xclip -selection clipboard -i",
            alongside: $"for i in $(seq 1 600); do xprop -root >/dev/null 2>&1 || break; "
                + $"xclip -selection clipboard -o > '{copied}.part' 2>/dev/null; "
                + $"if grep -q '학생' '{copied}.part'; then mv '{copied}.part' '{copied}'; break; fi; sleep 0.1; done; " + QuitOnceStarted);
        run.AssertCleanRun();
        Assert.True(File.Exists(copied), $"the game's copy never reached the X clipboard\n{run.All}");
        Assert.Equal("유물학생", File.ReadAllText(copied));
    }

    [SkippableFact]
    public void Korean_typed_through_a_real_input_method_composes_underlined_and_commits_syllable_by_syllable()
    {
        DesktopRun.SkipWithout("ibus-daemon", "ibus");
        Skip.IfNot(File.Exists("/usr/share/ibus/component/hangul.xml"), "The Hangul input method is not installed (Debian package ibus-hangul).");
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "typed.png");
        // The input method runs on the game's screen and is ready (Hangul engine chosen) before the game starts,
        // so SDL finds it at start-up. Shift+Space switches the engine to Hangul; "gks" composes 한 and "rmf" commits
        // it and composes 글, which is still unfinished when the game is asked to quit. Each key makes a round trip
        // to the input method's process, which lags on a busy machine: the quit waits four seconds.
        RunResult run = DesktopRun.Run([.. Panel, "--frames", "3600", "--screenshot", shot], work,
            environment: new Dictionary<string, string> { ["SDL_IM_MODULE"] = "ibus", ["XMODIFIERS"] = "@im=ibus" },
            before: "( timeout 120 ibus-daemon --replace --panel=disable & ); "
                + "for i in $(seq 1 300); do ibus engine hangul && break; sleep 0.1; done",
            alongside: "xdotool search --sync --name '^Relicvale$'; sleep 1; "
                + "xdotool mousemove --sync 420 427; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.5; "
                + "xdotool key shift+space; xdotool type --delay 100 'gksrmf'; sleep 4; " + QuitOnceStarted
                + "; while kill -0 $$ 2>/dev/null; do sleep 0.1; done; ibus exit");    // the input method outlives the game's last picture
        run.AssertExitedNormally();
        Assert.Empty(run.ErrorLines);

        Picture p = Picture.Load(shot);
        // Two syllables of about 17 pixels' ink from x 230: the first committed, the second underlined below its ink.
        int first = LowestInk(p, 229, 245), second = LowestInk(p, 248, 268);
        Assert.True(first > 0 && second > 0, "the two syllables are not drawn");
        Assert.True(second >= first + 2, $"no underline under the second syllable (lowest ink at y {first} and {second})");
        Assert.InRange(Enumerable.Range(240, 40).Count(x => IsInk(p, x, second)), 12, 30);
        Assert.Equal(0, Enumerable.Range(225, 22).Count(x => IsInk(p, x, second)));   // the committed syllable has none
    }

    private static bool IsInk(Picture p, int x, int y)
    {
        var c = p.At(x, y);
        return c.Red + c.Green + c.Blue < 3 * 110;                  // the text colour #1D3557 on the field's #DDE6F0
    }

    /// <summary>The lowest row of the field (y 403..450) with text ink between the two x, or 0.</summary>
    private static int LowestInk(Picture p, int x0, int x1)
    {
        for (int y = 449; y > 403; y--)
            for (int x = x0; x <= x1; x++)
                if (IsInk(p, x, y)) return y;
        return 0;
    }
}
