using System.Text;

namespace Vesk.Platform.Desktop;

/// <summary>The game's font faces, read and ready for drawing, or why none could be used.</summary>
internal sealed record PreparedFonts(FontFace? Regular, FontFace? Bold, string? Problem);

/// <summary>
/// Start-up work that needs no window, run on workers while the window opens: finding, reading and parsing the
/// font files (fontconfig, a few megabytes of Hangul each), and the SVG rasteriser's first use (its native
/// library and its parser's reflection-built tables take far longer than any one picture), which would
/// otherwise hold up the first frame.
/// </summary>
internal static class StartupWarmUp
{
    // Shapes, curves, strokes and opacity: the drawing paths a typical picture takes, so the first real
    // picture finds them ready.
    private static readonly byte[] SampleSvg = Encoding.UTF8.GetBytes("""
        <svg xmlns="http://www.w3.org/2000/svg" width="8" height="8" viewBox="0 0 16 16">
          <ellipse cx="8" cy="14" rx="6" ry="1" fill="#000" fill-opacity="0.25"/>
          <path d="M4 2 h8 v2 c0 2 -2 3 -2 4 c0 3 4 4 4 6 z" fill="#8FBFA8" stroke="#3E6B5A" stroke-width="1"/>
          <path d="M3 9 c2 -1 6 -1 8 0" fill="none" stroke="#3E6B5A" stroke-width="0.5"/>
          <circle cx="8" cy="9" r="2" fill="#F4E9D0" stroke="#3E6B5A"/>
          <rect x="1" y="1" width="3" height="3" rx="1" fill="rgb(10,20,30)" opacity="0.5"/>
        </svg>
        """);

    private static readonly Lazy<Task> Svg = new(() => Task.Run(WarmSvg));

    /// <summary>Starts warming the SVG rasteriser (once; later calls do nothing).</summary>
    public static void BeginSvg() => _ = Svg.Value;

    /// <summary>Finds and reads the regular and bold faces on workers.</summary>
    public static Task<PreparedFonts> PrepareFonts(string? fontPath) => Task.Run(() => LoadFonts(fontPath));

    private static PreparedFonts LoadFonts(string? fontPath)
    {
        (string path, byte[] bytes) regular;
        try { regular = FontLocator.Locate(fontPath); }
        catch (FontNotFoundException ex) { return new PreparedFonts(null, null, ex.Message); }
        // The bold face is looked up and read beside the regular one.
        Task<FontFace?> bold = Task.Run(() => FontLocator.LocateBold(regular.path) is { } b ? FontFace.Load(b.path, b.bytes) : null);
        FontFace face = FontFace.Load(regular.path, regular.bytes);
        return new PreparedFonts(face, bold.GetAwaiter().GetResult(), null);
    }

    private static void WarmSvg()
    {
        try { SvgRasterizer.Rasterize(SampleSvg, 8, 8); }
        catch (Exception) { /* a real picture reports its own failure when it is drawn */ }
    }
}
