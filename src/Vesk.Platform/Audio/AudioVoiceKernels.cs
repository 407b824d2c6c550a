using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vesk.Platform;

/// <summary>
/// The sample kernels of a voice: copying frames as they are, and reading between them (linear, or 4-point cubic
/// Hermite) when it is pitched or its clip has another rate, each adding into the mix with a steady or gliding gain.
/// </summary>
internal sealed partial class AudioVoice
{
    private static void AddStraight(Span<float> d, ReadOnlySpan<float> s, int ch, int k, float gain)
    {
        if (ch == 2)
        {
            s = s[..(k * 2)];
            for (int i = 0; i < s.Length; i++) d[i] += s[i] * gain;
        }
        else
        {
            for (int i = 0; i < k; i++) { float v = s[i] * gain; d[2 * i] += v; d[2 * i + 1] += v; }
        }
    }

    // Past the last fetched frame come the clip's first frames when the fetch reached a looping clip's end (a
    // seamless loop), else silence. The gain starts at gain and changes by gainStep per frame (a glide).
    // The frames whose neighbours all lie inside the fetch take a tight loop; the few at its edges the careful one.
    private void AddLinear(Span<float> d, ReadOnlySpan<float> s, int ch, int k, int got, double start, double step, float gain, float gainStep, bool wrapToStart)
    {
        ref float src = ref MemoryMarshal.GetReference(s);
        ref float dst = ref MemoryMarshal.GetReference(d);
        int i = 0;
        double pos = start;
        float g = gain;
        if (ch == 1)
        {
            for (; i < k; i++, pos += step, g += gainStep)
            {
                int a = (int)pos;
                if (a + 1 >= got) break;
                float f = (float)(pos - a);
                float x0 = Unsafe.Add(ref src, a), x1 = Unsafe.Add(ref src, a + 1);
                float v = (x0 + (x1 - x0) * f) * g;
                Unsafe.Add(ref dst, 2 * i) += v;
                Unsafe.Add(ref dst, 2 * i + 1) += v;
            }
        }
        else
        {
            for (; i < k; i++, pos += step, g += gainStep)
            {
                int a = (int)pos;
                if (a + 1 >= got) break;
                float f = (float)(pos - a);
                ref float x = ref Unsafe.Add(ref src, 2 * a);
                Unsafe.Add(ref dst, 2 * i) += (x + (Unsafe.Add(ref x, 2) - x) * f) * g;
                float r0 = Unsafe.Add(ref x, 1);
                Unsafe.Add(ref dst, 2 * i + 1) += (r0 + (Unsafe.Add(ref x, 3) - r0) * f) * g;
            }
        }
        int r = ch - 1;
        for (; i < k; i++)
        {
            double p = start + i * step;
            int a = (int)p;
            if (a >= got) break;
            float f = (float)(p - a);
            float l0 = s[a * ch], r0 = s[a * ch + r];
            float l1 = After(0, ch, 0, wrapToStart), r1 = After(0, ch, r, wrapToStart);
            g = gain + gainStep * i;
            d[2 * i] += (l0 + (l1 - l0) * f) * g;
            d[2 * i + 1] += (r0 + (r1 - r0) * f) * g;
        }
    }

    // 4-point cubic Hermite (Catmull-Rom) through frames a-1, a, a+1 and a+2. When the fetch starts at the clip's
    // first frame, the frame before it is the clip's last (after a loop wrap) or the first frame itself.
    private void AddCubic(Span<float> d, ReadOnlySpan<float> s, int ch, int k, int got, double start, double step, float gain, float gainStep, bool wrapToStart, bool atClipStart)
    {
        bool useTail = atClipStart && _haveTail && Loop;
        int i = 0;
        for (; i < k && (int)(start + i * step) < 1; i++) CubicAtEdge(d, s, ch, i, got, start + i * step, gain + gainStep * i, wrapToStart, useTail);
        ref float src = ref MemoryMarshal.GetReference(s);
        ref float dst = ref MemoryMarshal.GetReference(d);
        // Position and gain step on by addition here: over one chunk the rounding stays far below a millionth of a frame.
        double pos = start + i * step;
        float g = gain + gainStep * i;
        if (Vector128.IsHardwareAccelerated)
        {
            i = ch == 1 ? CubicMonoVector(ref src, ref dst, i, k, got, pos, step, g, gainStep) : CubicStereoVector(ref src, ref dst, i, k, got, pos, step, g, gainStep);
        }
        else if (ch == 1)
        {
            for (; i < k; i++, pos += step, g += gainStep)
            {
                int a = (int)pos;
                if (a + 2 >= got) break;
                ref float x = ref Unsafe.Add(ref src, a - 1);
                float v = Hermite(x, Unsafe.Add(ref x, 1), Unsafe.Add(ref x, 2), Unsafe.Add(ref x, 3), (float)(pos - a)) * g;
                Unsafe.Add(ref dst, 2 * i) += v;
                Unsafe.Add(ref dst, 2 * i + 1) += v;
            }
        }
        else
        {
            for (; i < k; i++, pos += step, g += gainStep)
            {
                int a = (int)pos;
                if (a + 2 >= got) break;
                float f = (float)(pos - a);
                ref float x = ref Unsafe.Add(ref src, 2 * (a - 1));
                Unsafe.Add(ref dst, 2 * i) += Hermite(x, Unsafe.Add(ref x, 2), Unsafe.Add(ref x, 4), Unsafe.Add(ref x, 6), f) * g;
                Unsafe.Add(ref dst, 2 * i + 1) += Hermite(Unsafe.Add(ref x, 1), Unsafe.Add(ref x, 3), Unsafe.Add(ref x, 5), Unsafe.Add(ref x, 7), f) * g;
            }
        }
        for (; i < k && (int)(start + i * step) < got; i++) CubicAtEdge(d, s, ch, i, got, start + i * step, gain + gainStep * i, wrapToStart, useTail);
    }

    // The same curve as weights on the four frames: w(f) = ((C3 f + C2) f + C1) f + C0 for frames a-1, a, a+1, a+2,
    // so one vector product does a frame's sums (two for stereo) at once.
    private static readonly Vector128<float> C0 = Vector128.Create(0f, 1f, 0f, 0f), C1 = Vector128.Create(-0.5f, 0f, 0.5f, 0f),
        C2 = Vector128.Create(1f, -2.5f, 2f, -0.5f), C3 = Vector128.Create(-0.5f, 1.5f, -1.5f, 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Weights(float f)
    {
        Vector128<float> v = Vector128.Create(f);
        return ((C3 * v + C2) * v + C1) * v + C0;
    }

    // Positions in 32.32 fixed point: whole frame and fraction without double conversions (a chunk drifts less than
    // a millionth of a frame).
    private const double FixedOne = 4294967296.0;
    private const float FixedFraction = 1f / 4294967296f;

    private static int CubicMonoVector(ref float src, ref float dst, int i, int k, int got, double pos, double step, float g, float gainStep)
    {
        long fp = (long)(pos * FixedOne), fstep = (long)(step * FixedOne);
        for (; i < k; i++, fp += fstep, g += gainStep)
        {
            int a = (int)(fp >> 32);
            if (a + 2 >= got) break;
            float v = Vector128.Sum(Vector128.LoadUnsafe(ref src, (nuint)(a - 1)) * Weights((uint)fp * FixedFraction)) * g;
            Unsafe.Add(ref dst, 2 * i) += v;
            Unsafe.Add(ref dst, 2 * i + 1) += v;
        }
        return i;
    }

    private static int CubicStereoVector(ref float src, ref float dst, int i, int k, int got, double pos, double step, float g, float gainStep)
    {
        long fp = (long)(pos * FixedOne), fstep = (long)(step * FixedOne);
        for (; i < k; i++, fp += fstep, g += gainStep)
        {
            int a = (int)(fp >> 32);
            if (a + 2 >= got) break;
            ref float x = ref Unsafe.Add(ref src, 2 * (a - 1)); // left, right of frames a-1 .. a+2
            Vector128<float> w = Weights((uint)fp * FixedFraction);
            Vector128<float> p = Vector128.LoadUnsafe(ref x) * Vector128.Shuffle(w, Vector128.Create(0, 0, 1, 1))
                + Vector128.LoadUnsafe(ref x, 4) * Vector128.Shuffle(w, Vector128.Create(2, 2, 3, 3));
            p += Vector128.Shuffle(p, Vector128.Create(2, 3, 0, 1));
            Unsafe.Add(ref dst, 2 * i) += p.ToScalar() * g;
            Unsafe.Add(ref dst, 2 * i + 1) += p.GetElement(1) * g;
        }
        return i;
    }

    private void CubicAtEdge(Span<float> d, ReadOnlySpan<float> s, int ch, int i, int got, double p, float g, bool wrapToStart, bool useTail)
    {
        int a = (int)p, r = ch - 1;
        float f = (float)(p - a);
        float lm = Tap(s, got, ch, a - 1, 0, wrapToStart, useTail), rm = Tap(s, got, ch, a - 1, r, wrapToStart, useTail);
        float l1 = Tap(s, got, ch, a + 1, 0, wrapToStart, useTail), r1 = Tap(s, got, ch, a + 1, r, wrapToStart, useTail);
        float l2 = Tap(s, got, ch, a + 2, 0, wrapToStart, useTail), r2 = Tap(s, got, ch, a + 2, r, wrapToStart, useTail);
        d[2 * i] += Hermite(lm, s[a * ch], l1, l2, f) * g;
        d[2 * i + 1] += Hermite(rm, s[a * ch + r], r1, r2, f) * g;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Hermite(float xm, float x0, float x1, float x2, float f)
    {
        float d = x0 - x1, e = x2 - xm;
        float c3 = 3f * d + e;                          // twice the usual coefficients, halved once at the end
        float c2 = (xm - x0) - 4f * d - e;              // 2xm - 5x0 + 4x1 - x2
        return x0 + 0.5f * f * ((x1 - xm) + f * (c2 + f * c3));
    }

    // A sample at fetched frame index idx (-1 up to got + 1) of one side (0 left, ch - 1 right) at the window's edges.
    private float Tap(ReadOnlySpan<float> s, int got, int ch, int idx, int side, bool wrapToStart, bool useTail)
    {
        if (idx < 0) return useTail ? _tail[side == 0 ? 0 : 1] : s[side];
        if (idx < got) return s[idx * ch + side];
        return After(idx - got, ch, side, wrapToStart);
    }

    // The n-th frame after the end of the fetched frames: the clip's head at a loop seam, else silence.
    private float After(int n, int ch, int side, bool wrapToStart)
    {
        if (!wrapToStart) return 0f;
        ReadOnlySpan<float> head = Clip.Source.Head;
        int headFrames = head.Length / ch;
        return headFrames == 0 ? 0f : head[n % headFrames * ch + side];
    }
}
