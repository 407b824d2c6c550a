namespace Vesk.Platform.Desktop;

/// <summary>A system clipboard that can fail (nothing answers for it, SDL is missing); the failure is described by <see cref="Problem"/>.</summary>
internal interface INativeClipboard
{
    bool TryGetText(out string text);
    bool TrySetText(string text);
    string Problem { get; }
}

/// <summary>
/// The clipboard the desktop host installs: the system's, so text copies to and pastes from other programs.
/// Clipboard trouble never stops the game: the first failure logs one notice, and from then on the text is kept
/// inside the game, so copying and pasting within it still work. The clipboard's text is never logged.
/// </summary>
internal sealed class DesktopClipboard(INativeClipboard system) : IClipboard
{
    private readonly MemoryClipboard _inGame = new();
    private bool _systemFailed;

    public string GetText()
    {
        if (!_systemFailed)
        {
            if (system.TryGetText(out string text)) return text;
            Fail("read");
        }
        return _inGame.GetText();
    }

    public void SetText(string text)
    {
        text ??= "";
        _inGame.SetText(text);
        if (!_systemFailed && !system.TrySetText(text)) Fail("write");
    }

    private void Fail(string what)
    {
        _systemFailed = true;
        Log.Notice($"Cannot {what} the system clipboard ({system.Problem}); copy and paste now work inside the game only.");
    }
}
