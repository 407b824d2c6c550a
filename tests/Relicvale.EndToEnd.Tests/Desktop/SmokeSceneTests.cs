/*
 * Runs the executable on the repository's content without naming a scene, and checks the scene it
 * then shows by pixels, SVG cache and sound. Each test has its own work folder, which also holds
 * the player's data, so only runs given the same folder share a cache. The sound tests steer
 * OpenAL Soft with a configuration file named in ALSOFT_CONF. Picture tests stop after a fixed
 * number of frames, while the test that records sound runs in real time until a side command sees
 * enough output and quits the game.
 */
namespace Relicvale.EndToEnd.Tests;

/// <summary>The play command's scene, drawn by the real executable on a virtual screen.</summary>
public class SmokeSceneTests
{
    [SkippableFact]
    public void Smoke_scene_shows_its_pictures_where_they_belong_and_ends_cleanly()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "smoke.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--frames", "20", "--fixed-step", "--screenshot", shot], work);

        run.AssertCleanRun();
        Picture p = Picture.Load(shot);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        p.AssertColour(100, 100, "#1D3557", what: "camera background");
        // Taking the window's centre (640, 360) as the world's origin, with 100 pixels to a unit
        // and y pointing up, world (4, 1) falls on 640 + 400 = 1040 and 360 - 100 = 260.
        p.AssertColour(1040, 260, "#2A9D8F", what: "PNG marker at world (4, 1)");
        p.AssertColour(240, 260, "#E76F51", what: "white PNG tinted, turned 45 degrees");
        p.AssertColour(240, 205, "#1D3557", what: "outside the turned square's corner");
        p.AssertColour(640, 440, "#F4E9D0", what: "SVG vase's inlay");
        p.AssertColour(600, 470, "#8FBFA8", what: "SVG vase's body");
        p.AssertColour(640, 700, "#D0B27C", tolerance: 24, what: "ground gradient near its bottom");

        // The Korean title and subtitle on their half-dark panel (the panel over the background is #132239).
        p.AssertColour(280, 60, "#132239", tolerance: 4, what: "title panel");
        // The box has 520 x 50 = 26,000 pixels, so the range asks for about 2,080 to 15,600 that
        // are not panel colour. Too few means missing text; too many means that the panel is
        // missing or the box is filled.
        double title = p.ShareDifferentFrom(380, 58, 520, 50, "#132239");
        Assert.InRange(title, 0.08, 0.6);
        Assert.True(p.CountNear(380, 58, 520, 50, "#FFFFFF") > 800, "the title is not drawn in white");
        Assert.True(p.CountNear(430, 125, 120, 35, "#FFD166", tolerance: 40) > 150, "the colour tag of the subtitle is not applied");
        // The tag's colour must also end with the tag: it is found between x 430 and 550, and none
        // may appear from x 560 on.
        Assert.Equal(0, p.CountNear(560, 125, 280, 35, "#FFD166", tolerance: 40));
        Assert.Contains("NanumGothic", run.Output);
    }

    [SkippableFact]
    public void A_second_start_draws_the_svg_vase_from_the_players_cache_alike()
    {
        string work = DesktopRun.NewWorkFolder(); // both runs share the player's data folder inside it
        string first = Path.Combine(work, "first.png"), second = Path.Combine(work, "second.png");
        DesktopRun.Run(["--content", DesktopRun.RepoContent, "--frames", "3", "--fixed-step", "--screenshot", first], work).AssertCleanRun();
        string cache = Path.Combine(work, "data", "relicvale", "cache", "svg");
        // The cache file must exist before the second start. Without this check the second run
        // could draw the SVG afresh and the comparison would still pass.
        Assert.Single(Directory.GetFiles(cache, "*.rgba"));
        DesktopRun.Run(["--content", DesktopRun.RepoContent, "--frames", "3", "--fixed-step", "--screenshot", second], work).AssertCleanRun();

        Picture a = Picture.Load(first), b = Picture.Load(second);
        // These two colours prove that the second picture shows the vase; two pictures that both
        // lacked it would also match each other.
        b.AssertColour(640, 440, "#F4E9D0", what: "SVG vase's inlay");
        b.AssertColour(600, 470, "#8FBFA8", what: "SVG vase's body");
        // The vase's whole box, edges included, is the same pixel for pixel.
        for (int y = 340; y < 600; y += 3)
            for (int x = 540; x < 740; x += 3)
                Assert.True(a.At(x, y) == b.At(x, y), $"({x}, {y}): {a.At(x, y)} first, {b.At(x, y)} from the cache");
    }

    [SkippableTheory]
    [InlineData("{}", true)]
    [InlineData("{ \"masterVolume\": 0 }", false)]   // the volume settings reach the device
    [InlineData("{ \"effectsVolume\": 0 }", false)]  // the chime is an effect
    [InlineData("{ \"musicVolume\": 0 }", true)]     // ... so the music volume leaves it alone
    public void Smoke_scene_sound_reaches_the_device(string settingsJson, bool heard)
    {
        string work = DesktopRun.NewWorkFolder();
        string wav = Path.Combine(work, "out.wav");
        string conf = Path.Combine(work, "alsoft.conf");
        // The wave driver writes the mixed sound to a file, so it can be measured without sound
        // hardware. As the only driver listed, it leaves OpenAL Soft no other to fall back on.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        string settings = Path.Combine(work, "settings.json");
        File.WriteAllText(settings, settingsJson);
        // The game runs until the device has written well over a second of sound (the chime starts the scene),
        // however long a loaded machine takes to open the device.
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--settings", settings], work,
            environment: new Dictionary<string, string> { ["ALSOFT_CONF"] = conf },
            alongside: DesktopRun.WaitForFileSize(wav, 400_000) + "; " + DesktopRun.ThenQuit);

        run.AssertExitedNormally();
        // Silence proves something about the volume only if a device was open, so the notice and
        // the file are checked before the peak.
        Assert.DoesNotContain("No sound device", run.All);
        Assert.True(File.Exists(wav), $"OpenAL Soft wrote no {wav}\n{run.All}");
        float peak = WaveFile.Peak(File.ReadAllBytes(wav));
        // The limits lie far apart on purpose: a peak of 0.05 fails in both cases, so a chime that
        // is merely quieter passes neither as heard nor as silent.
        if (heard) Assert.True(peak > 0.1f, $"the chime did not reach the device with {settingsJson} (peak {peak})");
        else Assert.True(peak < 0.001f, $"the chime is heard with {settingsJson} (peak {peak})");
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_silently_after_one_notice()
    {
        string work = DesktopRun.NewWorkFolder();
        string conf = Path.Combine(work, "alsoft.conf");
        // The only driver listed does not exist, so no device can be opened, even on a machine
        // that has one.
        File.WriteAllText(conf, "[general]\ndrivers=nosuchdriver\n");
        string shot = Path.Combine(work, "shot.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--frames", "30", "--fixed-step", "--screenshot", shot], work,
            environment: new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });

        run.AssertExitedNormally();
        // Single means one notice for all 30 frames, and the check after it requires that the
        // notice is not logged as an error.
        Assert.Single(run.All.Split('\n'), l => l.Contains("No sound device", StringComparison.Ordinal));
        Assert.Empty(run.ErrorLines);
        Picture.Load(shot).AssertColour(1040, 260, "#2A9D8F", what: "the scene still draws");
    }
}
