namespace Vesk.Platform;

/// <summary>The text of a clipboard: the system's, which a host installs, or one kept inside the engine.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none or cannot be read.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory only (the headless host's, and the fallback of every host).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>The clipboard that copy, cut and paste use: the engine's <see cref="IClipboard"/> service.</summary>
public static class Clipboard
{
    /// <summary>The host's clipboard; an in-memory one is installed the first time none is there.</summary>
    public static IClipboard Current
    {
        get
        {
            IClipboard? c = Engine.Current.GetService<IClipboard>();
            if (c is null) { c = new MemoryClipboard(); Engine.Current.SetService(c); }
            return c;
        }
    }
}
