namespace Vesk.Platform;

/// <summary>The system clipboard's text, which a backend may install; otherwise a clipboard inside the engine.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public static class UIClipboard
{
    public static IClipboard Current
    {
        get
        {
            IClipboard? c = Engine.Current.GetService<IClipboard>();
            if (c is null) { c = new MemoryClipboard(); Engine.Current.SetService(c); }
            return c;
        }
    }

    private sealed class MemoryClipboard : IClipboard
    {
        private string _text = "";
        public string GetText() => _text;
        public void SetText(string text) => _text = text ?? "";
    }
}
