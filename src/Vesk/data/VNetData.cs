using System.Text.Json.Serialization;

namespace Vesk;

/// <summary>
/// Base of every data record. Records are written whole into the data table image; the identifier
/// is runtime-only and never stored, so a record read from an image has <see cref="Guid"/> 0.
/// </summary>
[Serializable]
public class VNetData
{
    [NonSerialized] private long _guid;

    [JsonIgnore]
    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    /// <summary>A shallow member-wise copy: strings and arrays stay shared with the source.</summary>
    public virtual object Clone() => MemberwiseClone();

    /// <summary>Hook for records with a hand-written binary form; the base stores nothing.</summary>
    public virtual void Read(BinaryReader reader) { }

    /// <summary>Hook for records with a hand-written binary form; the base stores nothing.</summary>
    public virtual void Write(BinaryWriter writer) { }
}
