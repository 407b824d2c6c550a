using System.Runtime.Serialization;

namespace Vesk;

/// <summary>The named primitive members a surrogate writes for a value and reads back from.</summary>
public sealed class VSerializationInfo
{
    private readonly List<KeyValuePair<string, object>> _members = [];

    public IReadOnlyList<KeyValuePair<string, object>> Members => _members;

    public void AddValue(string name, float value) => _members.Add(new(name, value));
    public void AddValue(string name, byte value) => _members.Add(new(name, value));
    public void AddValue(string name, int value) => _members.Add(new(name, value));
    public void AddValue(string name, double value) => _members.Add(new(name, value));

    /// <summary>Adds a member that was read from a stream (any primitive).</summary>
    internal void AddRaw(string name, object value) => _members.Add(new(name, value));

    public float GetSingle(string name) => Get<float>(name);
    public byte GetByte(string name) => Get<byte>(name);
    public int GetInt32(string name) => Get<int>(name);
    public double GetDouble(string name) => Get<double>(name);

    private T Get<T>(string name)
    {
        foreach (KeyValuePair<string, object> m in _members)
        {
            if (m.Key != name) continue;
            if (m.Value is T value) return value;
            throw new SerializationException($"Member '{name}' holds a {m.Value.GetType().Name}, not a {typeof(T).Name}.");
        }
        throw new SerializationException($"Member '{name}' is missing.");
    }
}

/// <summary>Writes a value type as named primitive members and rebuilds it from them.</summary>
public interface IVSerializationSurrogate
{
    void GetObjectData(object obj, VSerializationInfo info);
    object SetObjectData(VSerializationInfo info);
}

/// <summary>Which surrogate serves which value type (every streaming context alike).</summary>
public sealed class VSurrogateSelector
{
    private readonly Dictionary<Type, IVSerializationSurrogate> _surrogates = [];

    public void AddSurrogate(Type type, IVSerializationSurrogate surrogate) => _surrogates[type] = surrogate;

    public IVSerializationSurrogate? GetSurrogate(Type type) => _surrogates.GetValueOrDefault(type);
}
