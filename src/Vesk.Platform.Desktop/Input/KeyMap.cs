/*
 * Translates MonoGame key codes into engine keys through a table filled once, when the class is
 * initialised. DesktopInput looks up each held key with ToEngine and skips those that give
 * Key.None, while Parse works from names and does not use the table.
 */
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Vesk.Platform.Desktop;

/// <summary>MonoGame keys to the engine's keys (number-pad digits and signs count as the main ones).</summary>
public static class KeyMap
{
    private static readonly Key[] Table = Build();

    /// <summary>
    /// The cast to uint turns a negative code into a huge number, so one comparison rejects both
    /// ends: -1 becomes 4294967295, which is not below 256.
    /// </summary>
    public static Key ToEngine(Keys key) => (uint)key < (uint)Table.Length ? Table[(int)key] : Key.None;

    private static Key[] Build()
    {
        // Slots that no Map call fills keep the enum's zero value.
        var t = new Key[256];
        void Map(Keys k, Key e) => t[(int)k] = e;
        Map(Keys.Back, Key.Backspace); Map(Keys.Tab, Key.Tab); Map(Keys.Enter, Key.Enter); Map(Keys.Escape, Key.Escape);
        Map(Keys.Space, Key.Space); Map(Keys.Delete, Key.Delete); Map(Keys.Insert, Key.Insert); Map(Keys.Home, Key.Home);
        Map(Keys.End, Key.End); Map(Keys.PageUp, Key.PageUp); Map(Keys.PageDown, Key.PageDown);
        Map(Keys.Left, Key.Left); Map(Keys.Right, Key.Right); Map(Keys.Up, Key.Up); Map(Keys.Down, Key.Down);
        // Counting up from A works only while both enums list their letters consecutively: i = 2
        // pairs Keys.C with Key.C. The digit and function-key loops rely on the same.
        for (int i = 0; i < 26; i++) Map(Keys.A + i, Key.A + i);
        for (int i = 0; i < 10; i++) { Map(Keys.D0 + i, Key.D0 + i); Map(Keys.NumPad0 + i, Key.D0 + i); }
        for (int i = 0; i < 12; i++) Map(Keys.F1 + i, Key.F1 + i);
        Map(Keys.LeftShift, Key.LeftShift); Map(Keys.RightShift, Key.RightShift);
        Map(Keys.LeftControl, Key.LeftControl); Map(Keys.RightControl, Key.RightControl);
        Map(Keys.LeftAlt, Key.LeftAlt); Map(Keys.RightAlt, Key.RightAlt);
        Map(Keys.OemMinus, Key.Minus); Map(Keys.Subtract, Key.Minus);
        Map(Keys.OemPlus, Key.Plus); Map(Keys.Add, Key.Plus);
        Map(Keys.OemComma, Key.Comma); Map(Keys.OemPeriod, Key.Period); Map(Keys.Decimal, Key.Period);
        return t;
    }

    /// <summary>An engine key by its name ("A", "F11", "Enter"), for scripts; none when unknown.</summary>
    public static Key Parse(string name) =>
        Enum.TryParse(name, ignoreCase: true, out Key k) && k is > Key.None and < Key.Max ? k : Key.None;
}
