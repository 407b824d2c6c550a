using Vesk.Platform;

namespace Vesk;

// Interpolation, value steps, frames and colours.
public static partial class VUtil
{
    private const float DegreesPerRadian = 57.29578f;
    private const float DefaultFrameRate = 30f;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : (value - a) / (b - a);

    /// <summary>Quarter sine ease from 0 to 1: sin(t·π/2) for t clamped to [0, 1].</summary>
    public static float SmoothLerp(float t) => MathF.Sin(MathUtil.Clamp01(t) * HALF_PI);

    /// <summary>Half cosine ease: sin(π·t − π/2)/2 + 1/2.</summary>
    public static float SmoothLerp2(float t) => MathF.Sin(PI * t - HALF_PI) / 2f + 0.5f;

    /// <summary>Sine of radians mapped to [0, 1].</summary>
    public static float Sin01(float t) => MathF.Sin(t) / 2f + 0.5f;

    /// <summary>One step of <paramref name="speed"/> × <paramref name="deltaTime"/> towards the target, never past it.</summary>
    public static float IncrementValueTowardTarget(float currentValue, float speed, float deltaTime, float targetValue)
    {
        if (currentValue == targetValue) return currentValue;
        float diff = targetValue - currentValue;
        float step = (diff >= 0 ? 1f : -1f) * speed * deltaTime;
        return MathF.Abs(step) > MathF.Abs(diff) ? targetValue : currentValue + step;
    }

    /// <summary>The vector with its length stepped towards <paramref name="targetLength"/>, direction kept.</summary>
    public static Vec3 IncrementVectorLengthTowardTargetLength(Vec3 currentVector, float speed, float deltaTime, float targetLength)
    {
        float length = currentVector.magnitude;
        if (length == targetLength) return currentVector;
        return currentVector.normalized * IncrementValueTowardTarget(length, speed, deltaTime, targetLength);
    }

    public static Vec3 Times(Vec3 self, Vec3 other) => Vec3.Scale(self, other);

    /// <summary>
    /// The largest element, skipping position <paramref name="cheak"/>; <paramref name="index"/> is its position.
    /// Starts from the first element not skipped, so all-negative arrays answer their largest value; an array with
    /// nothing left to compare answers 0 with index −1.
    /// </summary>
    public static int GetMax(int[] array, out int index, int cheak = 99)
    {
        ArgumentNullException.ThrowIfNull(array);
        index = -1;
        int max = 0;
        for (int i = 0; i < array.Length; i++)
        {
            if (i == cheak) continue;
            if (index < 0 || array[i] > max)
            {
                max = array[i];
                index = i;
            }
        }
        return max;
    }

    public static float FrameToTime(int frame) => frame / DefaultFrameRate;
    public static float FrameToTime(int frame, float frameRate) => frame / frameRate;
    public static int TimeToFrame(float time) => (int)(time * DefaultFrameRate);
    public static int TimeToFrame(float time, float frameRate) => (int)(time * frameRate);
    public static bool InRangeFrame(int start, int end, int frame) => start <= frame && frame <= end;

    /// <summary>0xRRGGBB to an opaque colour.</summary>
    public static ColorF IntToColor(int c) => new(((c >> 16) & 255) / 255f, ((c >> 8) & 255) / 255f, (c & 255) / 255f, 1f);

    public static Color8 IntToColor32(int c) => new((byte)((c >> 16) & 255), (byte)((c >> 8) & 255), (byte)(c & 255), 255);

    /// <summary>The inverse of <see cref="IntToColor32"/>: r, g, b packed as 0xRRGGBB (alpha dropped).</summary>
    public static int ColorToInt(Color8 c) => (c.r << 16) | (c.g << 8) | c.b;

    /// <summary>The inverse of <see cref="IntToColor"/>: each channel clamped to [0, 1], scaled to 0..255 (ties to even).</summary>
    public static int ColorToInt(ColorF c) => (ToChannel(c.r) << 16) | (ToChannel(c.g) << 8) | ToChannel(c.b);

    private static int ToChannel(float v) => (int)MathF.Round(MathUtil.Clamp01(v) * 255f, MidpointRounding.ToEven);
}
