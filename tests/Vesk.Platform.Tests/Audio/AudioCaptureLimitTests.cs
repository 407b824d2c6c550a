/*
 * Checks that AudioCapture drops its oldest samples once it is full. Numbered samples, with the
 * right channel the negative of the left, are appended block by block well past a limit of one
 * second. Each kept value tells which sample it is, so the two ends and the frame count reveal
 * lost or misplaced samples.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Audio;

public class AudioCaptureLimitTests
{
    [Fact]
    public void A_full_capture_keeps_the_newest_samples_in_order_and_never_exceeds_its_limit()
    {
        var capture = new AudioCapture { LimitSeconds = 1f };
        int limitFrames = AudioMixer.OutputRate;
        var block = new float[735 * 2]; // one 60 Hz frame of stereo
        float next = 0;
        // 200 blocks of 735 frames make 147,000 frames, more than three times the limit.
        for (int f = 0; f < 200; f++)
        {
            for (int i = 0; i < block.Length; i += 2) { block[i] = next; block[i + 1] = -next; next++; }
            capture.Append(block);
            Assert.True(capture.Frames <= limitFrames, $"{capture.Frames} frames kept after block {f}");
        }
        Assert.True(capture.Frames >= limitFrames * 3 / 4, "keeps at least three quarters of the limit");
        // The last frame is the newest sample and the kept frames are consecutive.
        Assert.Equal(next - 1, capture.Left(capture.Frames - 1));
        // Numbering starts at 0, so after next samples the oldest one kept must be next - Frames.
        Assert.Equal(next - capture.Frames, capture.Left(0));
        Assert.Equal(-capture.Left(10), capture.Right(10));
    }
}
