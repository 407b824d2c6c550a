/*
 * Checks the on-disk cache of rasterised SVG pictures, which is keyed by the file's bytes and the
 * asked size. TextureUploader.Decode looks there first and stores what it has to draw. The cache
 * is only an aid: a damaged entry or an unusable folder must lead to a miss, never to an
 * exception. Each test works in its own temporary folder.
 */
using System.Text;
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public sealed class SvgRasterCacheTests : IDisposable
{
    /// <summary>
    /// Blue and Red differ only in the fill colour and have equal length, so telling them apart
    /// takes the content itself.
    /// </summary>
    private static readonly byte[] Blue = Encoding.UTF8.GetBytes(
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"2\"><rect width=\"4\" height=\"2\" fill=\"#0000FF\"/></svg>");
    private static readonly byte[] Red = Encoding.UTF8.GetBytes(
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"2\"><rect width=\"4\" height=\"2\" fill=\"#FF0000\"/></svg>");

    /// <summary>
    /// Only a path; the folder is left for the cache to make, so Dispose has to allow for its
    /// absence.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "relicvale-svgcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// One repeated byte makes a pattern neither SVG would draw, so cached pixels cannot be
    /// mistaken for rasterised ones.
    /// </summary>
    private static byte[] Pixels(int width, int height, byte value) => Enumerable.Repeat(value, width * height * 4).ToArray();

    [Fact]
    public void A_kept_picture_is_found_only_for_the_same_file_and_size()
    {
        var cache = new SvgRasterCache(_folder);
        Assert.True(cache.IsEmpty);
        cache.Put(Blue, 4, 2, Pixels(4, 2, 7));

        Assert.False(cache.IsEmpty);
        Assert.True(cache.TryGet(Blue, 4, 2, out byte[] kept));
        Assert.Equal(Pixels(4, 2, 7), kept);
        Assert.False(cache.TryGet(Blue, 8, 4, out _));  // another size
        Assert.False(cache.TryGet(Red, 4, 2, out _));   // another file
        // A second instance shares nothing in memory with the first, so this hit has to come from
        // disk.
        Assert.True(new SvgRasterCache(_folder).TryGet(Blue, 4, 2, out _)); // the next run finds it
    }

    [Fact]
    public void A_cut_off_entry_is_a_miss_and_is_written_anew()
    {
        var cache = new SvgRasterCache(_folder);
        cache.Put(Blue, 4, 2, Pixels(4, 2, 7));
        string entry = Assert.Single(Directory.GetFiles(_folder));
        // A 4x2 picture needs 32 bytes of pixels, so 5 bytes cannot be a whole entry.
        File.WriteAllBytes(entry, new byte[5]);

        Assert.False(cache.TryGet(Blue, 4, 2, out _));
        // The value changes from 7 to 9 so that the hit below proves the damaged entry was
        // replaced.
        cache.Put(Blue, 4, 2, Pixels(4, 2, 9));
        Assert.True(cache.TryGet(Blue, 4, 2, out byte[] kept));
        Assert.Equal(Pixels(4, 2, 9), kept);
        Assert.Single(Directory.GetFiles(_folder)); // no temporary file left behind
    }

    [Fact]
    public void A_folder_that_cannot_be_made_only_makes_the_cache_miss()
    {
        File.WriteAllText(_folder + ".file", "");
        try
        {
            var cache = new SvgRasterCache(Path.Combine(_folder + ".file", "svg")); // its parent is a file
            // Put cannot store anything here, yet it has to return quietly, leaving the cache
            // empty.
            cache.Put(Blue, 4, 2, Pixels(4, 2, 7));
            Assert.False(cache.TryGet(Blue, 4, 2, out _));
            Assert.True(cache.IsEmpty);
        }
        finally { File.Delete(_folder + ".file"); }
    }

    [Fact]
    public void Decoding_takes_a_kept_picture_instead_of_rasterising_and_keeps_what_it_rasterises()
    {
        var cache = new SvgRasterCache(_folder);
        // What the cache holds wins over what the file would draw: proof that the rasteriser was not asked.
        cache.Put(Blue, 4, 2, Pixels(4, 2, 7));
        var kept = TextureUploader.Decode(new Texture("blue", 4, 2, Blue, "svg"), cache);
        Assert.Equal(Pixels(4, 2, 7), kept.Rgba);

        // Red is not in the cache, so this one is really drawn: its first pixel is opaque red, and
        // the result is then stored.
        var drawn = TextureUploader.Decode(new Texture("red", 4, 2, Red, "svg"), cache);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, drawn.Rgba[..4]);
        Assert.True(cache.TryGet(Red, 4, 2, out byte[] stored));
        Assert.Equal(drawn.Rgba, stored);
    }
}
