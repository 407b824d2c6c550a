using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vesk.Platform.Desktop;

/// <summary>
/// One font file read for drawing (FontStashSharp's font system) and for metrics (a second reader, since
/// FontStashSharp keeps its own internal). Reading needs no graphics device, so it can happen on a worker
/// while the window opens; <see cref="GlyphCache"/> then draws with it on the main thread.
/// </summary>
public sealed class FontFace : IDisposable
{
    private FontFace(FontLibrary library, IFontSource source)
    {
        Library = library;
        Source = source;
    }

    public FontLibrary Library { get; }
    public IFontSource Source { get; }

    public static FontFace Load(string path, byte[] bytes) =>
        new(new FontLibrary(path, bytes), new StbTrueTypeSharpLoader(default).Load(bytes));

    public void Dispose()
    {
        Library.Dispose();
        Source.Dispose();
    }
}
