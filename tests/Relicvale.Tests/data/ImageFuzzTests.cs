using System.Diagnostics;
using Vesk;
using Vesk.Relicvale;
using Vesk.Platform;

namespace Relicvale.Tests.data;

/// <summary>
/// A seeded mutation loop over valid images: whatever the bytes, loading ends in success or a clean
/// refusal with an empty store, never an escaping error.
/// </summary>
public sealed class ImageFuzzTests : IDisposable
{
    public ImageFuzzTests() { VDataInfoManager.ResetForTests(); Log.MinimumLevel = LogLevel.Warning; }
    public void Dispose() { VDataInfoManager.ResetForTests(); Log.MinimumLevel = LogLevel.Debug; }

    [Fact]
    public void Mutated_images_never_crash_the_loader()
    {
        byte[][] seeds =
        [
            ImageBadInputTests.Image(StoreFixtures.Small()),
            ImageBadInputTests.Image(StoreFixtures.Histories["removed"]()),
            ImageBadInputTests.Image(StoreFixtures.Histories["shared-and-null-strings"]()),
        ];
        // CI runs a fixed number of mutations, so what is covered never depends on the machine's speed.
        // A longer hunt: RELICVALE_FUZZ_SECONDS (runs until that much time has passed) and RELICVALE_FUZZ_SEED.
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("RELICVALE_FUZZ_SECONDS"), out int s) ? s : 0;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("RELICVALE_FUZZ_SEED"), out int sd) ? sd : 20261223;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        for (int run = 0; seconds > 0 ? clock.Elapsed < TimeSpan.FromSeconds(seconds) : run < DefaultRuns; run++)
        {
            byte[] input = Mutate(seeds[random.Next(seeds.Length)], random);
            try { LoadMustNotThrow(input); }
            catch (Exception e) { Assert.Fail($"run {run}: input {Convert.ToHexString(input)} escaped: {e}"); }
        }
    }

    private const int DefaultRuns = 20000;

    private static void LoadMustNotThrow(byte[] input)
    {
        if (!RvDataInfoManager.LoadAll(input)) Assert.Empty(RvDataInfoManager.ItemDatas);
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        int edits = 1 + random.Next(4);
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.RemoveAt(at); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    // an extreme 32-bit value where a count, id or length may sit
                    int[] extremes = [int.MaxValue, int.MinValue, -1, 0, 1 << 24];
                    byte[] v = BitConverter.GetBytes(extremes[random.Next(extremes.Length)]);
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = v[k];
                    break;
            }
        }
        return [.. bytes];
    }
}
