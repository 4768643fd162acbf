/*
 * Drives a gamepad feed with pad states held in an array and checks which engine keys come out.
 * The feed reads that array through a delegate, so a test plugs in, presses or unplugs a pad by
 * replacing an element between frames. A frame feeds the host's input first and steps the host
 * after; the tests then read the keys that went down, stay held or came up.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tessera.Desktop.Hosting;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Tests.Hosting;

/// <summary>The first connected gamepad as engine keys, through stand-in pad states (no pad exists here).</summary>
public sealed class GamepadFeedTests
{
    private readonly GamePadState[] pads = [GamePadState.Default, GamePadState.Default, GamePadState.Default, GamePadState.Default];
    private readonly EngineHost host = new();

    private GamepadFeed Feed() => new(i => pads[i], pads.Length);

    /// <summary>
    /// A state built this way counts as connected even with nothing pressed, unlike
    /// GamePadState.Default, which stands for an empty slot.
    /// </summary>
    private static GamePadState Pad(Buttons buttons = 0, Vector2 stick = default, float rightTrigger = 0f) =>
        new(stick, Vector2.Zero, 0f, rightTrigger, buttons);

    private List<Key> Frame(GamepadFeed feed)
    {
        feed.Feed(host.Input);
        host.Step(1f / 60f);
        // Checks the whole Key enum, so an unexpected key fails a test too; results come in enum
        // order, which the expected lists must follow.
        return Enum.GetValues<Key>().Where(host.Input.GetKeyDown).ToList();
    }

    [Theory]
    [InlineData(Buttons.A, Key.GamepadA)]
    [InlineData(Buttons.B, Key.GamepadB)]
    [InlineData(Buttons.Start, Key.GamepadStart)]
    [InlineData(Buttons.DPadUp, Key.GamepadUp)]
    [InlineData(Buttons.DPadDown, Key.GamepadDown)]
    [InlineData(Buttons.DPadLeft, Key.GamepadLeft)]
    [InlineData(Buttons.DPadRight, Key.GamepadRight)]
    public void AButtonHeld_IsDownForOneFrame_AndUpWhenLetGo(Buttons button, Key key)
    {
        var feed = Feed();
        pads[0] = Pad(button);

        Assert.Equal([key], Frame(feed));
        Assert.Empty(Frame(feed));
        Assert.True(host.Input.GetKey(key));

        // The pad stays connected, so the key comes up because of the button and not through
        // unplugging.
        pads[0] = Pad();
        Frame(feed);
        Assert.True(host.Input.GetKeyUp(key));
    }

    [Fact]
    public void TheStickAndTheTrigger_PressPastTheMark_AndReleaseOnlyWellBelowIt()
    {
        var feed = Feed();
        pads[0] = Pad(stick: new Vector2(0f, 0.7f), rightTrigger: 0.9f);
        Assert.Equal([Key.GamepadUp, Key.GamepadRightTrigger], Frame(feed));

        // Between the marks the stick still counts as held: no flicker near the edge.
        pads[0] = Pad(stick: new Vector2(0f, 0.5f), rightTrigger: 0.5f);
        Frame(feed);
        Assert.True(host.Input.GetKey(Key.GamepadUp) && host.Input.GetKey(Key.GamepadRightTrigger));

        pads[0] = Pad(stick: new Vector2(0f, 0.3f), rightTrigger: 0.1f);
        Frame(feed);
        Assert.False(host.Input.GetKey(Key.GamepadUp) || host.Input.GetKey(Key.GamepadRightTrigger));
    }

    [Fact]
    public void HotPlug_TheFirstConnectedPadIsUsed_AnUnpluggedOneLetsGoOfItsButtons_AndTheNextTakesOver()
    {
        var feed = Feed();
        Assert.Empty(Frame(feed));
        Assert.Null(feed.padIndex);

        // Both pads appear in the same frame: the lower index wins, and B on pad 3 stays unheard.
        pads[2] = Pad(Buttons.A);
        pads[3] = Pad(Buttons.B);
        Assert.Equal([Key.GamepadA], Frame(feed));
        Assert.Equal(2, feed.padIndex);

        pads[2] = GamePadState.Default;
        Frame(feed);
        Assert.False(host.Input.GetKey(Key.GamepadA));
        Assert.True(host.Input.GetKey(Key.GamepadB));
        Assert.Equal(3, feed.padIndex);
    }
}
