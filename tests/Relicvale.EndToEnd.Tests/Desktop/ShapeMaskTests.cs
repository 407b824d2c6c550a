namespace Relicvale.EndToEnd.Tests;

/// <summary>
/// Masks in the real window: a round picture clips its photo to the disc (a second, hidden round mask inside it
/// clips to where both discs overlap), a plain square clips to its rectangle, and a tap on the round frame's
/// transparent corner does not reach the photo under it. 1280x720 window from a 1920x1080 reference: the round
/// frame is centred on window pixel (373, 360) with radius 160, the inner disc on (473, 360) with radius 100,
/// the square on (907, 360) with half-side 160.
/// </summary>
public class ShapeMaskTests
{
    [SkippableFact]
    public void A_round_mask_clips_drawing_and_taps_to_its_picture()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "masks.png");
        string before = Path.Combine(work, "corner-tapped.png");
        File.WriteAllText(Path.Combine(work, "script.txt"), $"""
            reference 1920x1080
            f5 tap 335 315
            f10 screenshot {before}
            f12 tap 460 540
            """);
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/ShapeMask", "--frames", "20",
            "--fixed-step", "--script", Path.Combine(work, "script.txt"), "--screenshot", shot], work);
        run.AssertExitedNormally();
        Assert.Empty(run.ErrorLines);

        Picture first = Picture.Load(before);
        first.AssertColour(640, 93, "#1D3557", what: "a tap on the round frame's clear corner reaches nothing");

        Picture p = Picture.Load(shot);
        p.AssertColour(640, 93, "#2A9D8F", what: "the badge a tap on the round photo switched on");
        p.AssertColour(307, 360, "#E76F51", tolerance: 16, what: "the photo inside the disc (tinted: the pointer is over it)");
        p.AssertColour(233, 220, "#1D3557", what: "the photo cut away at the disc's corner");
        p.AssertColour(373, 205, "#E76F51", tolerance: 16, what: "the photo just inside the disc's top");
        p.AssertColour(373, 195, "#1D3557", what: "nothing beyond the frame's rectangle");
        p.AssertColour(473, 360, "#457B9D", what: "the inner photo inside both discs");
        p.AssertColour(525, 430, "#1D3557", what: "the inner photo cut by the outer disc");
        p.AssertColour(760, 220, "#E76F51", what: "the square mask keeps its corners");
        p.AssertColour(907, 190, "#1D3557", what: "the square clips beyond its rectangle");
    }
}
