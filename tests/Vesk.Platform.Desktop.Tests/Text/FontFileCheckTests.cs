/*
 * Checks that damaged font files are refused with a reason. OneTable builds a minimal header with
 * one table record, and the Broken rows feed such headers and plain junk to both
 * FontFileCheck.Problem and FontLocator.MissingCoverage, which must give the same reason. A real
 * font cut short then goes through FontLocator.Locate, where the reason arrives in an exception
 * that names the file.
 */
using System.Buffers.Binary;
using System.Text;
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class FontFileCheckTests
{
    private const string Nanum = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";

    /// <summary>A font header with one table record, in a file of <paramref name="fileLength"/> bytes (cut off there).</summary>
    private static byte[] OneTable(uint version, uint offset, uint length, int fileLength)
    {
        // The 12-byte header and one 16-byte record take 28 bytes, so the buffer is at least that
        // long for the writes below, and the cut to fileLength comes last.
        var b = new byte[Math.Max(fileLength, 28)];
        BinaryPrimitives.WriteUInt32BigEndian(b, version);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 1);
        Encoding.ASCII.GetBytes("cmap").CopyTo(b, 12);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), offset);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(24), length);
        return b[..fileLength];
    }

    /// <summary>
    /// Offset 0xFFFFFFF0 plus length 0x20 wraps to 0x10 in 32-bit arithmetic, which would seem to
    /// lie inside the 40 bytes; that row must still be refused.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { Encoding.ASCII.GetBytes("this is a text file, not a font\n"), "not a readable TrueType or OpenType font" },
        { new byte[8], "too short" },
        { OneTable(0x00010000, 0, 0, 20), "table directory runs past" },
        { OneTable(0x00010000, 28, 1000, 40), "\"cmap\" table runs past" },
        { OneTable(0x00010000, 0xFFFFFFF0, 0x20, 40), "\"cmap\" table runs past" },
        { OneTable(0x74746366, 0, 0, 40), "font collection" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_the_rasteriser_would_read_past_is_refused_with_why(byte[] bytes, string why)
    {
        Assert.Contains(why, FontFileCheck.Problem(bytes));
        Assert.Contains(why, FontLocator.MissingCoverage(bytes));
    }

    /// <summary>
    /// The table starts at 28 and is 12 bytes long, so it ends exactly at the file's length of 40,
    /// which is still allowed.
    /// </summary>
    [Fact]
    public void A_sound_directory_passes() => Assert.Null(FontFileCheck.Problem(OneTable(0x4F54544F, 28, 12, 40)));

    [SkippableFact]
    public void A_font_cut_short_is_refused_naming_the_file()
    {
        Skip.IfNot(File.Exists(Nanum), $"{Nanum} (Debian package fonts-nanum) is not installed");
        string path = Path.GetTempFileName();
        File.WriteAllBytes(path, File.ReadAllBytes(Nanum)[..200_000]);
        try
        {
            var ex = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(path));
            Assert.Contains(path, ex.Message);
            Assert.Contains("cut short", ex.Message);
        }
        finally { File.Delete(path); }
    }
}
