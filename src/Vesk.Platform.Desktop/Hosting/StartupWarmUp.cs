using System.Text;

namespace Vesk.Platform.Desktop;

/// <summary>The font files found for the game's text, or why none could be used.</summary>
internal sealed record FontFiles((string path, byte[] bytes)? Regular, (string path, byte[] bytes)? Bold, string? Problem);

/// <summary>
/// Start-up work that needs no window, run on a worker while the window opens: finding and reading the font
/// files (fontconfig, a few megabytes of Hangul), and the SVG rasteriser's first use (its native library and
/// parser), which would otherwise hold up the first frame.
/// </summary>
internal static class StartupWarmUp
{
    private static readonly byte[] TinySvg = Encoding.UTF8.GetBytes(
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2\" height=\"2\"><rect width=\"2\" height=\"2\" fill=\"#fff\"/></svg>");

    public static Task<FontFiles> Start(string? fontPath)
    {
        _ = Task.Run(WarmSvg);
        return Task.Run(() => FindFonts(fontPath));
    }

    private static FontFiles FindFonts(string? fontPath)
    {
        try
        {
            var regular = FontLocator.Locate(fontPath);
            return new FontFiles(regular, FontLocator.LocateBold(regular.path), null);
        }
        catch (FontNotFoundException ex)
        {
            return new FontFiles(null, null, ex.Message);
        }
    }

    private static void WarmSvg()
    {
        try { SvgRasterizer.Rasterize(TinySvg, 2, 2); }
        catch (Exception) { /* a real picture reports its own failure when it is drawn */ }
    }
}
