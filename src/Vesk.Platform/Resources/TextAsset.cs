using System.Text;

namespace Vesk.Platform;

/// <summary>A text or binary file of the resource store (".bytes", ".txt", ".json").</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? _text;

    public string name { get; } = name;
    public byte[] bytes { get; } = bytes;
    /// <summary>The bytes as UTF-8 text (a byte-order mark is skipped).</summary>
    public string text => _text ??= new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    public override string ToString() => $"TextAsset {name} ({bytes.Length} bytes)";
}
