/*
 * Checks the translation from XNA keys to engine keys in two ways: a table of sample pairs, where
 * XNA keys without an engine counterpart must give Key.None, and a sweep that compares the whole
 * mapping with the Key enum.
 */
using Tessera.Desktop.Hosting;
using Tessera.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tessera.Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(XnaKeys.A, Key.A)]
    [InlineData(XnaKeys.M, Key.M)]
    [InlineData(XnaKeys.Z, Key.Z)]
    [InlineData(XnaKeys.D0, Key.D0)]
    [InlineData(XnaKeys.D9, Key.D9)]
    [InlineData(XnaKeys.F1, Key.F1)]
    [InlineData(XnaKeys.F12, Key.F12)]
    [InlineData(XnaKeys.Space, Key.Space)]
    [InlineData(XnaKeys.Enter, Key.Enter)]
    [InlineData(XnaKeys.Escape, Key.Escape)]
    [InlineData(XnaKeys.Back, Key.Backspace)]
    [InlineData(XnaKeys.Left, Key.Left)]
    [InlineData(XnaKeys.RightAlt, Key.RightAlt)]
    [InlineData(XnaKeys.F13, Key.None)]
    [InlineData(XnaKeys.NumPad5, Key.None)]
    public void ToEngine_MapsTheGamesKeys(XnaKeys key, Key expected)
    {
        Assert.Equal(expected, KeyMap.ToEngine(key));
    }

    [Fact]
    public void MappedKeys_AndThePadsKeys_CoverEveryEngineKeyOnce()
    {
        // Both sources are joined before the checks, so a key claimed by the keyboard map and by
        // the gamepad feed counts as a duplicate.
        var engineKeys = KeyMap.mappedKeys.Select(KeyMap.ToEngine).Concat(GamepadFeed.keys).ToList();
        Assert.Equal(engineKeys.Count, engineKeys.Distinct().Count());
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), engineKeys.Order());
    }
}
