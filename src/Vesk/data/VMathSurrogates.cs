using Vesk.Platform;

namespace Vesk;

/// <summary>Surrogates that let the engine's math and colour values take part in an object graph.</summary>
public static class VMathSurrogates
{
    public static void AddTo(VSurrogateSelector selector)
    {
        selector.AddSurrogate(typeof(Vec2), new FloatSurrogate<Vec2>(["x", "y"], v => [v.x, v.y], p => new Vec2(p[0], p[1])));
        selector.AddSurrogate(typeof(Vec3), new FloatSurrogate<Vec3>(["x", "y", "z"], v => [v.x, v.y, v.z], p => new Vec3(p[0], p[1], p[2])));
        selector.AddSurrogate(typeof(Quat), new FloatSurrogate<Quat>(["x", "y", "z", "w"], q => [q.x, q.y, q.z, q.w], p => new Quat(p[0], p[1], p[2], p[3])));
        selector.AddSurrogate(typeof(ColorF), new FloatSurrogate<ColorF>(["r", "g", "b", "a"], c => [c.r, c.g, c.b, c.a], p => new ColorF(p[0], p[1], p[2], p[3])));
        selector.AddSurrogate(typeof(Color8), new Color8Surrogate());
    }

    /// <summary>A value written as named 32-bit float members, in order, and rebuilt from them by name.</summary>
    private sealed class FloatSurrogate<T>(string[] names, Func<T, float[]> split, Func<float[], T> join) : IVSerializationSurrogate
        where T : struct
    {
        public void GetObjectData(object obj, VSerializationInfo info)
        {
            float[] parts = split((T)obj);
            for (int i = 0; i < names.Length; i++) info.AddValue(names[i], parts[i]);
        }

        public object SetObjectData(VSerializationInfo info) => join([.. names.Select(info.GetSingle)]);
    }

    /// <summary>Four bytes r, g, b, a, packed back in that order.</summary>
    private sealed class Color8Surrogate : IVSerializationSurrogate
    {
        public void GetObjectData(object obj, VSerializationInfo info)
        {
            var c = (Color8)obj;
            info.AddValue("r", c.r); info.AddValue("g", c.g); info.AddValue("b", c.b); info.AddValue("a", c.a);
        }

        public object SetObjectData(VSerializationInfo info) =>
            new Color8(info.GetByte("r"), info.GetByte("g"), info.GetByte("b"), info.GetByte("a"));
    }
}
