/*
 * Checks the translation of MonoGame keys to engine keys through KeyMap.ToEngine, and of key names
 * through KeyMap.Parse. Sample rows pin single mappings. A sweep over both enums then finds engine
 * keys that nothing maps to.
 */
using Vesk.Platform.Desktop;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Vesk.Platform.Desktop.Tests;

public class KeyMapTests
{
    /// <summary>
    /// Several keys may share one engine key, as NumPad7 gives D7; Pause has no counterpart and
    /// gives None.
    /// </summary>
    [Theory]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.D9, Key.D9)]
    [InlineData(Keys.NumPad7, Key.D7)]
    [InlineData(Keys.F1, Key.F1)]
    [InlineData(Keys.F11, Key.F11)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.RightAlt, Key.RightAlt)]
    [InlineData(Keys.Subtract, Key.Minus)]
    [InlineData(Keys.OemPlus, Key.Plus)]
    [InlineData(Keys.Decimal, Key.Period)]
    [InlineData(Keys.Pause, Key.None)]
    public void Maps_monogame_keys(Keys key, Key expected) => Assert.Equal(expected, KeyMap.ToEngine(key));

    [Fact]
    public void Every_engine_key_is_reachable_from_some_monogame_key()
    {
        var reached = Enum.GetValues<Keys>().Select(KeyMap.ToEngine).ToHashSet();
        // None and Max are bounds rather than keys, so only values strictly between them must be
        // reached.
        var missing = Enum.GetValues<Key>().Where(k => k is > Key.None and < Key.Max && !reached.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Case does not matter, and "Max" gives None although the enum defines it, just like the
    /// unknown "Hyper".
    /// </summary>
    [Theory]
    [InlineData("f11", Key.F11)]
    [InlineData("Enter", Key.Enter)]
    [InlineData("None", Key.None)]
    [InlineData("Max", Key.None)]
    [InlineData("Hyper", Key.None)]
    public void Parses_key_names(string name, Key expected) => Assert.Equal(expected, KeyMap.Parse(name));
}
