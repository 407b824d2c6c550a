namespace Vesk.Platform.Desktop;

/// <summary>
/// Drives the system input method from what the game asks (<see cref="TextEntry"/>), once after each frame:
/// text input on while a field is focused and off otherwise (so game keys never feed an input method), the
/// candidate window placed at the caret, and a reset when the field drops its composition.
/// </summary>
internal sealed unsafe class SdlTextEntry
{
    private readonly delegate* unmanaged[Cdecl]<void> _start, _stop;
    private readonly delegate* unmanaged[Cdecl]<SdlRect*, void> _setRect;
    private readonly bool _available;
    private bool? _on;
    private SdlRect _rect;
    private int _cancels;

    private struct SdlRect { public int x, y, w, h; }

    public SdlTextEntry()
    {
        _available = SdlLibrary.TryGetExport("SDL_StartTextInput", out IntPtr start)
            & SdlLibrary.TryGetExport("SDL_StopTextInput", out IntPtr stop)
            & SdlLibrary.TryGetExport("SDL_SetTextInputRect", out IntPtr setRect);
        _start = (delegate* unmanaged[Cdecl]<void>)start;
        _stop = (delegate* unmanaged[Cdecl]<void>)stop;
        _setRect = (delegate* unmanaged[Cdecl]<SdlRect*, void>)setRect;
        _cancels = TextEntry.cancelCount;
    }

    /// <summary>Applies this frame's requests; true when a composition ended (the input method was stopped or reset).</summary>
    public bool Sync(int windowHeight)
    {
        bool want = TextEntry.requested, ended = false;
        int cancels = TextEntry.cancelCount;
        if (cancels != _cancels)
        {
            _cancels = cancels;
            if (_on == true) Stop();        // stopping resets the input method; it starts again below
            ended = true;
        }
        if (want != _on)
        {
            if (want) Start(); else Stop();
            ended |= !want;
        }
        if (want) PlaceCandidates(TextEntry.caretRect, windowHeight);
        if (ended && SdlTextEvents.Installed) SdlTextEvents.CompositionEnded();
        return ended;
    }

    private void Start()
    {
        if (_available) _start();
        _on = true;
        _rect = default;
    }

    private void Stop()
    {
        if (_available) _stop();
        _on = false;
    }

    /// <summary>Tells the input method where the caret is, when it moved.</summary>
    private void PlaceCandidates(Rect caret, int windowHeight)
    {
        (int x, int y, int w, int h) = WindowRect(caret, windowHeight);
        var r = new SdlRect { x = x, y = y, w = w, h = h };
        if (r.x == _rect.x && r.y == _rect.y && r.w == _rect.w && r.h == _rect.h) return;
        _rect = r;
        if (_available) _setRect(&r);
    }

    /// <summary>A rectangle in engine pixels (origin lower-left) as whole window pixels from the top-left, at least one pixel each way.</summary>
    internal static (int x, int y, int width, int height) WindowRect(Rect r, int windowHeight)
    {
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(windowHeight - r.yMax);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(windowHeight - r.yMin);
        return (x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }
}
