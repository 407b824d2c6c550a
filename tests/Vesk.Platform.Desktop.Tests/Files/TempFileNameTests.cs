/*
 * Checks the temporary names used for writing a file beside its target and then renaming it into
 * place. A name has to stay in the target's folder, fit in 255 UTF-8 bytes, never split a
 * surrogate pair, and differ on every call so that two writers do not collide.
 */
using System.Text;
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public sealed class TempFileNameTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("relicvale-tempname-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Lengths matter in bytes: 250 ASCII letters leave only 5 below the limit, so the stem has to
    /// be shortened to make room.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "picture.rgba",
        new string('가', 80) + ".rgba",            // 245 bytes: the target fits, a name built by appending would not
        new string('가', 31) + "😀" + "끝.rgba",   // a surrogate pair across the cut
        new string('a', 250),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_temporary_name_fits_beside_its_target_and_the_write_and_rename_succeed(string name)
    {
        string target = Path.Combine(_folder, name);
        string temp = TempFileName.For(target);

        Assert.Equal(_folder, Path.GetDirectoryName(temp));
        string tempName = Path.GetFileName(temp);
        Assert.True(Encoding.UTF8.GetByteCount(tempName) <= 255, $"{tempName.Length} characters");
        Assert.DoesNotContain('\uFFFD', Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(tempName))); // no half surrogate
        Assert.NotEqual(temp, TempFileName.For(target));

        File.WriteAllBytes(temp, [1, 2, 3]);
        File.Move(temp, target, overwrite: true);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        // One file left means the rename consumed the temporary one.
        Assert.Single(Directory.GetFiles(_folder));
    }
}
