using Vesk.Platform;

namespace Vesk;

/// <summary>Surrogates that let the engine's math and colour values take part in an object graph.</summary>
public static class VMathSurrogates
{
    public static void AddTo(VSurrogateSelector selector)
    {
        selector.AddSurrogate(typeof(Vec2), new Vec2Surrogate());
        selector.AddSurrogate(typeof(Vec3), new Vec3Surrogate());
        selector.AddSurrogate(typeof(Quat), new QuatSurrogate());
        selector.AddSurrogate(typeof(ColorF), new ColorFSurrogate());
        selector.AddSurrogate(typeof(Color8), new Color8Surrogate());
    }

    private sealed class Vec2Surrogate : IVSerializationSurrogate
    {
        public void GetObjectData(object obj, VSerializationInfo info)
        {
            var v = (Vec2)obj;
            info.AddValue("x", v.x); info.AddValue("y", v.y);
        }
        public object SetObjectData(VSerializationInfo info) => new Vec2(info.GetSingle("x"), info.GetSingle("y"));
    }

    private sealed class Vec3Surrogate : IVSerializationSurrogate
    {
        public void GetObjectData(object obj, VSerializationInfo info)
        {
            var v = (Vec3)obj;
            info.AddValue("x", v.x); info.AddValue("y", v.y); info.AddValue("z", v.z);
        }
        public object SetObjectData(VSerializationInfo info) =>
            new Vec3(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"));
    }

    private sealed class QuatSurrogate : IVSerializationSurrogate
    {
        public void GetObjectData(object obj, VSerializationInfo info)
        {
            var q = (Quat)obj;
            info.AddValue("x", q.x); info.AddValue("y", q.y); info.AddValue("z", q.z); info.AddValue("w", q.w);
        }
        public object SetObjectData(VSerializationInfo info) =>
            new Quat(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"), info.GetSingle("w"));
    }

    private sealed class ColorFSurrogate : IVSerializationSurrogate
    {
        public void GetObjectData(object obj, VSerializationInfo info)
        {
            var c = (ColorF)obj;
            info.AddValue("r", c.r); info.AddValue("g", c.g); info.AddValue("b", c.b); info.AddValue("a", c.a);
        }
        public object SetObjectData(VSerializationInfo info) =>
            new ColorF(info.GetSingle("r"), info.GetSingle("g"), info.GetSingle("b"), info.GetSingle("a"));
    }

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
