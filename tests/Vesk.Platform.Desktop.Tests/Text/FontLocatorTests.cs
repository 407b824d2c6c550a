/*
 * Checks which font file FontLocator settles on and what it says when none is fit for Korean text.
 * Locate takes a configured path, or else the answer of a fontconfig lookup passed in as a
 * delegate, so these tests can choose that answer themselves. Refusals come as a
 * FontNotFoundException whose message must name the file, the package to install or the fault.
 * Tests on real fonts skip themselves where the font is not installed.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class FontLocatorTests
{
    private const string Nanum = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
    private const string LatinOnly = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void A_configured_file_that_does_not_exist_names_the_file_and_the_package()
    {
        // The lookup would offer a font, yet a configured path that is missing fails instead of
        // falling back to it.
        var ex = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate("/nowhere/font.ttf", () => Nanum));
        Assert.Contains("/nowhere/font.ttf", ex.Message);
        Assert.Contains("fonts-nanum", ex.Message);
    }

    /// <summary>
    /// No answer, an empty answer and a path to a missing file are treated alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/nowhere/font.ttf")]
    public void No_font_from_fontconfig_says_which_package_to_install(string? fontconfigAnswer)
    {
        var ex = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(null, () => fontconfigAnswer));
        Assert.Contains("fonts-nanum", ex.Message);
        Assert.Contains("fontPath", ex.Message);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_its_name()
    {
        string path = Path.GetTempFileName();
        File.WriteAllText(path, "not a font");
        try
        {
            var ex = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(path));
            Assert.Contains(path, ex.Message);
            Assert.Contains("not a readable", ex.Message);
        }
        finally { File.Delete(path); }
    }

    [SkippableFact]
    public void A_font_without_hangul_is_refused()
    {
        Skip.IfNot(File.Exists(LatinOnly), $"{LatinOnly} (Debian package fonts-dejavu-core) is not installed");
        var ex = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(LatinOnly));
        Assert.Contains("has no glyph for '가'", ex.Message);
    }

    [SkippableFact]
    public void The_korean_font_is_found_with_its_bold_face()
    {
        Skip.IfNot(File.Exists(Nanum), $"{Nanum} (Debian package fonts-nanum) is not installed");
        (string path, byte[] bytes) = FontLocator.Locate(null, () => Nanum);
        Assert.Equal(Nanum, path);
        Assert.Null(FontLocator.MissingCoverage(bytes));
        // The bold file beside the regular one is enough: fontconfig (a process to start) is not asked.
        int asked = 0;
        // The delegate finds nothing, so a result can only come from the neighbouring file.
        var bold = FontLocator.LocateBold(path, () => { asked++; return null; });
        Assert.NotNull(bold);
        Assert.EndsWith("NanumGothicBold.ttf", bold.Value.path);
        Assert.Equal(0, asked);
    }
}
