namespace Relicvale.EndToEnd.Tests;

/// <summary>Sorting, tints, alpha, culling masks and viewports, checked on screenshots of small fixture scenes.</summary>
public class DrawingTests
{
    private static Picture RunOrderScene(string[] extra, int screenW = 1280, int screenH = 720, string? script = null,
        bool windowManager = false, string? alongside = null)
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "order.png");
        var args = new List<string> { "--content", DesktopRun.FixtureContent, "--scene", "Scenes/Order", "--screenshot", shot };
        // Something acting from outside needs real-time frames; otherwise a fixed step keeps runs short and the same.
        if (alongside is null) args.Add("--fixed-step");
        if (script is not null)
        {
            File.WriteAllText(Path.Combine(work, "script.txt"), script);
            args.AddRange(["--script", Path.Combine(work, "script.txt")]);
        }
        args.AddRange(extra);
        RunResult run = DesktopRun.Run(args, work, screenW, screenH, windowManager: windowManager, alongside: alongside);
        run.AssertCleanRun();
        return Picture.Load(shot);
    }

    [SkippableFact]
    public void Sprites_sort_by_order_then_farther_first_and_cameras_keep_to_their_viewports()
    {
        Picture p = RunOrderScene(["--frames", "5"]);
        p.AssertColour(586, 360, "#FF0000", what: "red alone");
        p.AssertColour(610, 360, "#00FF00", what: "green is nearer than red at the same order");
        p.AssertColour(700, 360, "#0000FF", what: "blue is farthest but has the higher order");
        p.AssertColour(340, 160, "#808080", tolerance: 3, what: "white tinted at half alpha over black");
        p.AssertColour(340, 560, "#808080", tolerance: 3, what: "half-transparent PNG over black (premultiplied once)");
        p.AssertColour(940, 560, "#000000", what: "a sprite on a layer outside the culling mask");
        p.AssertColour(1200, 20, "#FFFF00", what: "inset camera's background");
        p.AssertColour(1170, 90, "#00FFFF", what: "inset camera's own sprite");
        p.AssertColour(965, 90, "#FF8800", what: "sprite at the inset viewport's edge, inside");
        p.AssertColour(955, 90, "#000000", what: "the same sprite clipped outside the inset viewport");
        p.AssertColour(940, 240, "#FF00FF", what: "a particle of one world unit at world (3, 1.2)");
        p.AssertColour(940 + 45, 240 - 45, "#FF00FF", what: "inside the particle's corner");
        p.AssertColour(940 + 55, 240, "#000000", what: "just beside the particle");
    }

    [SkippableFact]
    public void Cameras_follow_another_window_size()
    {
        Picture p = RunOrderScene(["--frames", "5", "--size", "800x600"], 1024, 768);
        Assert.Equal((800, 600), (p.Width, p.Height));
        // 7.2 world units fill the height: 83.3 pixels a unit.
        p.AssertColour(400, 300, "#0000FF", what: "blue at the centre");
        p.AssertColour(150, 133, "#808080", tolerance: 3, what: "half tint at world (-3, 2)");
        p.AssertColour(790, 10, "#FFFF00", what: "inset camera's top-right quarter");
        p.AssertColour(590, 10, "#000000", what: "left of the inset viewport");
    }

    [SkippableFact]
    public void F11_from_a_script_switches_to_full_screen_and_the_drawing_follows()
    {
        Picture p = RunOrderScene(["--frames", "40"], 1600, 900, script: "f3 key F11\n", windowManager: true);
        Assert.Equal((1600, 900), (p.Width, p.Height));
        p.AssertColour(800, 450, "#0000FF", what: "blue at the new centre");
        p.AssertColour(1590, 10, "#FFFF00", what: "inset camera in the new top-right quarter");
    }

    [SkippableFact]
    public void Resizing_the_window_while_it_runs_keeps_cameras_on_the_new_size()
    {
        // The window is resized from outside (as a player dragging its border) once the game runs, during a run
        // of real-time frames that ends once the new size has taken; the last frame must fill the new size.
        Picture p = RunOrderScene([], 1280, 720,
            alongside: DesktopRun.WaitForGameRunning + "; xdotool search --sync --name '^Relicvale$' windowsize --sync 1000 500; "
                + DesktopRun.ThenQuit);
        Assert.Equal((1000, 500), (p.Width, p.Height));
        // 7.2 world units fill 500 pixels: 69.4 pixels a unit.
        p.AssertColour(500, 250, "#0000FF", what: "blue at the new centre");
        p.AssertColour(500 - 208, 250 - 139, "#808080", tolerance: 3, what: "half tint at world (-3, 2)");
        p.AssertColour(990, 10, "#FFFF00", what: "inset camera in the new top-right quarter");
    }

    [SkippableFact]
    public void Canvases_draw_over_the_cameras_with_masks_clipping_and_pictures_in_place()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "canvas.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/Canvas", "--frames", "5", "--fixed-step", "--screenshot", shot], work);
        run.AssertCleanRun();
        Picture p = Picture.Load(shot);
        p.AssertColour(640, 360, "#FF0000", what: "bar inside the mask");
        p.AssertColour(735, 360, "#FF0000", what: "bar just inside the mask's right edge");
        p.AssertColour(745, 360, "#000000", what: "bar just outside the mask's right edge");
        p.AssertColour(900, 360, "#000000", what: "bar far outside the mask");
        p.AssertColour(240, 160, "#00FF00", what: "image of a picture, tinted");
        p.AssertColour(1040, 160, "#808080", tolerance: 3, what: "image of a half-transparent picture over black");
        p.AssertColour(1040, 115, "#000000", what: "above that image");
    }

    [SkippableFact]
    public void Pictures_on_the_first_atlas_page_and_on_the_larger_later_pages_draw_in_place()
    {
        // Twelve 256-pixel pictures: nine fill the first (smaller) atlas page, the rest go to a second, larger one.
        // Each must show its own colour across its whole quad, corners included.
        string[] colours = ["#FF0000", "#00FF00", "#0000FF", "#FFFF00", "#FF00FF", "#00FFFF",
                            "#FF8000", "#8000FF", "#0080FF", "#80FF00", "#FF0080", "#FFFFFF"];
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "atlas.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/Atlas", "--frames", "3", "--fixed-step", "--screenshot", shot], work);
        run.AssertCleanRun();
        Picture p = Picture.Load(shot);
        for (int i = 0; i < colours.Length; i++)
        {
            // 100 pixels a world unit; each tile is 128 pixels wide, its centre at world (-5 + 2 column, 1.5 - 3 row).
            int cx = 140 + i % 6 * 200, cy = 210 + i / 6 * 300;
            foreach ((int dx, int dy) in new[] { (0, 0), (-58, -58), (58, -58), (-58, 58), (58, 58) })
                p.AssertColour(cx + dx, cy + dy, colours[i], tolerance: 2, what: $"tile {i + 1} at ({dx}, {dy}) from its centre");
            p.AssertColour(cx + 70, cy, "#000000", what: $"just right of tile {i + 1}");
        }
    }

    [SkippableFact]
    public void A_size_tag_draws_its_glyph_at_that_size_from_the_same_baseline()
    {
        // A capital I (it stands on the baseline) at 24 and, inside a size tag, at 96 pixels: the tagged one stands four times
        // as tall, and both stand on one baseline.
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "size.png");
        DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/TextSize", "--frames", "3", "--fixed-step", "--screenshot", shot], work)
            .AssertCleanRun();
        Picture p = Picture.Load(shot);
        var strokes = new List<(int left, int right, int top, int bottom)>();
        for (int x = 330; x < 950; x++)
        {
            int top = int.MaxValue, bottom = -1;
            for (int y = 250; y < 470; y++)
                if (p.At(x, y).Red > 160) { top = Math.Min(top, y); bottom = y; }
            if (bottom < 0) continue;
            if (strokes.Count > 0 && strokes[^1].right == x - 1)
                strokes[^1] = (strokes[^1].left, x, Math.Min(strokes[^1].top, top), Math.Max(strokes[^1].bottom, bottom));
            else strokes.Add((x, x, top, bottom));
        }
        Assert.True(strokes.Count == 2, $"expected two strokes, found {strokes.Count}: {string.Join(", ", strokes)}");
        double small = strokes[0].bottom - strokes[0].top + 1, large = strokes[1].bottom - strokes[1].top + 1;
        Assert.InRange(large / small, 3.4, 4.6);
        Assert.InRange(Math.Abs(strokes[0].bottom - strokes[1].bottom), 0, 2);
    }
}
