using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Samples the mouse, touch screen and keyboard into the engine's input frame once per frame: pointer in
/// pixels with the origin at the lower-left corner, wheel in notches, keys held, text typed (the system input
/// method's committed text, Korean included). While a button is held the pointer keeps reporting outside the
/// window (capture), so a drag that leaves the window still ends with its release. Typed text and the input
/// method's composition come from SDL's events where they can be watched (<see cref="SdlTextEvents"/>), else
/// from the window's text event.
/// </summary>
public sealed class DesktopInput
{
    private readonly StringBuilder _typed = new();
    private int _lastWheel, _lastHWheel;
    private bool _wheelPrimed;
    private int _touchId = -1;
    private Keys[] _pressed = new Keys[16];
    private readonly PressCapture[] _buttons = new PressCapture[3];
    private readonly bool[] _unfocusedPresses = new bool[(int)Key.Max];

    /// <summary>Text from the window's text input event (main thread); unused while SDL's events are watched.</summary>
    public void OnTextInput(char c)
    {
        if (SdlTextEvents.Installed) return;
        if (c == '\r') c = '\n';
        if (char.IsControl(c) && c is not '\b' and not '\n') return;
        _typed.Append(c);
    }

    public void Sample(InputFrame frame, GameWindow window, int width, int height, bool windowActive)
    {
        frame.screenWidth = width;
        frame.screenHeight = height;
        SamplePointer(frame, window, width, height);
        SampleKeys(frame, windowActive);
        if (SdlTextEvents.Installed)
        {
            frame.typedText = SdlTextEvents.TakeTyped();
            (frame.compositionText, frame.compositionCursor) = SdlTextEvents.Composition;
            return;
        }
        frame.typedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
    }

    private void SamplePointer(InputFrame frame, GameWindow window, int width, int height)
    {
        MouseState mouse = Mouse.GetState(window);
        if (!_wheelPrimed) { _lastWheel = mouse.ScrollWheelValue; _lastHWheel = mouse.HorizontalScrollWheelValue; _wheelPrimed = true; }
        frame.wheel = new Vec2((mouse.HorizontalScrollWheelValue - _lastHWheel) / 120f, (mouse.ScrollWheelValue - _lastWheel) / 120f);
        _lastWheel = mouse.ScrollWheelValue;
        _lastHWheel = mouse.HorizontalScrollWheelValue;

        if (SampleTouch(frame, height)) return;

        // The mouse reports window coordinates; the game draws in back-buffer pixels (see WindowPixels).
        Rectangle client = window.ClientBounds;
        WindowPixels map = WindowPixels.For(client.Width, client.Height, width, height);
        Vec2 at = map.ToScreen(mouse.X, mouse.Y);
        bool inside = IsInside(at, width, height);
        // A press counts when it starts inside the window; it is then held (captured) until its release, even
        // outside the window. Presses that start elsewhere on the desktop are not ours.
        frame.buttons[0] = UpdateButton(0, mouse.LeftButton == ButtonState.Pressed, inside, map, width, height);
        frame.buttons[1] = UpdateButton(1, mouse.RightButton == ButtonState.Pressed, inside, map, width, height);
        frame.buttons[2] = UpdateButton(2, mouse.MiddleButton == ButtonState.Pressed, inside, map, width, height);
        frame.pointerPresent = inside || frame.buttons[0] || frame.buttons[1] || frame.buttons[2];
        frame.pointer = at;
    }

    private static bool IsInside(Vec2 p, int width, int height) => p.x >= 0 && p.y > 0 && p.x < width && p.y <= height;

    private bool UpdateButton(int button, bool pressed, bool inside, WindowPixels map, int width, int height)
    {
        // A press seen as an event counts from where it happened, even if it was already released again.
        bool tapped = SdlButtonEvents.TakePress(button, out int x, out int y);
        if (tapped) inside = IsInside(map.ToScreen(x, y), width, height);
        return _buttons[button].Update(pressed, inside, tapped);
    }

    /// <summary>The first finger down drives the pointer and the primary button; true while a finger is down.</summary>
    private bool SampleTouch(InputFrame frame, int height)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException) { return false; }
        for (int i = 0; i < touches.Count; i++)
        {
            TouchLocation t = touches[i];
            if (_touchId != -1 && t.Id != _touchId) continue;
            if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                _touchId = t.Id;
                frame.pointer = new Vec2(t.Position.X, height - t.Position.Y);
                frame.pointerPresent = true;
                frame.buttons[0] = true;
                frame.buttons[1] = frame.buttons[2] = false;
                return true;
            }
            if (t.Id == _touchId)
            {
                _touchId = -1;
                frame.pointer = new Vec2(t.Position.X, height - t.Position.Y);
                frame.buttons[0] = false;
                return true;
            }
        }
        return false;
    }

    private void SampleKeys(InputFrame frame, bool windowActive)
    {
        Array.Clear(frame.keys);
        // Pressed since the last frame counts as held now, even when already let go again.
        SdlKeyEvents.TakePresses(windowActive ? frame.keys : _unfocusedPresses);
        if (!windowActive) return;
        KeyboardState kb = Keyboard.GetState();
        int count = kb.GetPressedKeyCount();
        if (count > _pressed.Length) _pressed = new Keys[count * 2];
        Array.Clear(_pressed);
        kb.GetPressedKeys(_pressed);
        for (int i = 0; i < count; i++)
        {
            Key e = KeyMap.ToEngine(_pressed[i]);
            if (e != Key.None) frame.keys[(int)e] = true;
        }
    }
}

/// <summary>
/// One mouse button as the game sees it: held only for a press that started inside the window, and then until
/// its release wherever the pointer goes.
/// </summary>
public struct PressCapture
{
    private bool _pressed, _captured;

    /// <summary>
    /// Takes the device's button state, whether the pointer is inside, and whether a press event arrived since
    /// the last frame; answers whether the game sees the button held. A press that came and went between two
    /// frames is held for this one frame, so the game sees its press and, next frame, its release.
    /// </summary>
    public bool Update(bool pressed, bool inside, bool pressedSinceLastFrame = false)
    {
        if (!pressed)
        {
            bool tap = pressedSinceLastFrame && !_pressed && inside;
            _pressed = _captured = false;
            return tap;
        }
        if (!_pressed || (pressedSinceLastFrame && !_captured)) _captured = inside;
        _pressed = true;
        return _captured;
    }
}
