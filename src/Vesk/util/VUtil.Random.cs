using Vesk.Platform;

namespace Vesk;

// Random values. Every r is a fresh float in [0, 1] from one shared source that tests can seed.
public static partial class VUtil
{
    private static Random s_random = Random.Shared;

    /// <summary>Replaces the random source (tests pass a seeded one).</summary>
    public static void SetRandomSourceForTests(Random? source) => s_random = source ?? Random.Shared;

    private static float Random01() => (float)s_random.NextDouble();

    /// <summary><paramref name="min"/> when equal, else an integer in [min, max).</summary>
    public static int RandomRange(int min, int max)
    {
        if (min == max) return min;
        return min < max ? s_random.Next(min, max) : s_random.Next(max + 1, min + 1);
    }

    /// <summary><paramref name="min"/> when equal, else a float in [min, max].</summary>
    public static float RandomRange(float min, float max) => min == max ? min : min + (max - min) * Random01();

    public static float RandomRange() => Random01();

    /// <summary>True with <paramref name="rate"/> percent.</summary>
    public static bool RandomRate(int rate) => s_random.Next(0, 100) < rate;

    /// <summary>True with probability <paramref name="rate"/>.</summary>
    public static bool RandomRate(float rate) => Random01() < rate;

    public static void RandomValues(int[] recordTime, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(recordTime);
        for (int i = 0; i < recordTime.Length; i++) recordTime[i] = RandomRange(min, max);
    }

    public static Vec3 RandomVector3(Vec3 size) => new((Random01() - 0.5f) * size.x, (Random01() - 0.5f) * size.y, (Random01() - 0.5f) * size.z);
    public static Vec3 RandomVector3(float size) => RandomVector3(new Vec3(size, size, size));

    public static Vec3 RandomVectorXZ(float size_x, float size_z, bool normalize = false)
    {
        var v = new Vec3((Random01() - 0.5f) * size_x, 0, (Random01() - 0.5f) * size_z);
        return normalize ? v.normalized : v;
    }

    public static Vec3 RandomVectorXZ(float size, bool normalize = false) => RandomVectorXZ(size, size, normalize);

    public static Vec3 RandomRange(Vec3 center, Vec3 size) => center + RandomVector3(size);
    public static Vec3 RandomVectorXZ(Vec3 center, Vec3 size) => center + RandomVector3(size);
    public static Vec3 RandomRange(Vec3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z, false);
    public static Vec3 RandomVectorXZ(Vec3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z, false);
    public static Vec3 RandomVectorXZ(Vec3 center, float size) => center + RandomVectorXZ(size, false);

    /// <summary>A random point inside a box collider, in world space.</summary>
    public static Vec3 RandomRange(BoxCollider box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.transform.TransformPoint(box.center + RandomVector3(box.size));
    }
}
