/*
 * Checks how panels close through the back key and through a dialog's Close, on the scene that
 * PanelScene sets up. Closing has two stages that the tests keep apart: isActive turns false at
 * once, while node.activeSelf stays true until the closing clip is over. The scene's log tells
 * them apart too, with "Menu close" when closing is asked for and "Menu Close()" when the clip has
 * played out.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Game;

namespace Tessera.Game.Tests.UI;

public class BackAndDialogTests
{
    [Fact]
    public void BackKey_StartsTheClosingAnimation_ASecondPressWhileClosingHidesAtOnce()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Settle();

        ui.PressBack();
        Assert.False(ui.menu.isActive);
        Assert.True(ui.menu.node.activeSelf);

        ui.Frames(4);
        ui.PressBack();

        // The second press logs "Menu close" again and no "Menu Close()" follows: the clip is cut
        // short, not started over.
        Assert.False(ui.menu.node.activeSelf);
        Assert.Equal(["Menu close", "Menu close"], ui.log);
    }

    [Fact]
    public void HeldBackKey_ClosesOnce_TheClosingClipPlaysOut()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Settle();

        // No release is queued, so the key stays down for the whole clip. Were holding it taken as
        // another press, the log would show a second "Menu close".
        ui.host.Input.QueueKey(Key.Escape, true);
        ui.Frames(PanelScene.ClipFrames + 2);

        Assert.Equal(["Menu close", "Menu Close()"], ui.log);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void OtherKeys_DoNotClose(Key key)
    {
        var ui = new PanelScene(startPanel: 0);
        ui.log.Clear();

        ui.host.Input.QueueKey(key, true);
        ui.Frames(2);

        Assert.Empty(ui.log);
        Assert.True(ui.menu.isActive);
    }

    [Fact]
    public void BackKey_DoesNothingWhileItsPanelIsHidden()
    {
        var ui = new PanelScene(startPanel: 3);
        ui.log.Clear();

        ui.PressBack();

        Assert.Empty(ui.log);
        Assert.True(ui.game.isActive);
    }

    [Fact]
    public void Back_ActsOnTheNearestPanelAbove_EvenFromADeepControl()
    {
        var ui = new PanelScene(startPanel: 3);
        var deep = new Node("Row", ui.hearts.transform);
        // Back sits two nodes below the Hearts panel, so it has to climb past "Row" to find the
        // panel it closes.
        new Node("Key", deep.transform).AddComponent<Back>();
        ui.manager.SetPanel("Hearts");
        ui.Settle();

        ui.PressBack();

        Assert.Equal(["Hearts close"], ui.log);
        Assert.True(ui.game.isActive);
    }

    [Fact]
    public void DialogClose_PlaysItsPanelsClosingAnimation_FoundWhileThePanelWasHidden()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.manager.SetPanel("Hearts");
        ui.Settle();

        ui.heartsClose.Close();
        Assert.False(ui.hearts.isActive);
        Assert.True(ui.hearts.node.activeSelf);

        ui.Frames(PanelScene.ClipFrames);

        Assert.Equal(["Hearts close", "Hearts Close()"], ui.log);
        Assert.False(ui.hearts.node.activeSelf);
        Assert.True(ui.menu.isActive);
    }

    [Fact]
    public void DialogWithoutAPanelAbove_FailsWithAMessageNamingItsNode()
    {
        var ui = new PanelScene();
        // The node hangs directly under the scene, so the search upwards for a panel ends with
        // none found.
        var loose = new Node("Loose", ui.host.SceneManager.loadedScenes[0]).AddComponent<Dialog>();

        var error = Assert.Throws<InvalidOperationException>(loose.Close);

        Assert.Contains("Loose", error.Message);
    }
}
