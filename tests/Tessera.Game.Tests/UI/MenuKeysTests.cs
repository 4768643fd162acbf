/*
 * Queues key events into a running menu scene and checks which panel answers them. A dialog lying
 * over the menu takes Enter for its own control, and the menu's keys act again only once that
 * dialog has closed. Both tests send keys through the shared helper, then read the open panels and
 * the play state from the MenuGame.
 */
using Tessera.Engine.Input;

namespace Tessera.Game.Tests.UI;

/// <summary>The keyboard on the menu when a dialog lies over it.</summary>
public class MenuKeysTests
{
    /// <summary>
    /// The key is down for a single frame; the half second after it lets the panel switch play out
    /// before the caller asserts.
    /// </summary>
    private static void Press(MenuGame run, Key key)
    {
        run.host.Input.QueueKey(key, true);
        run.Frames(1);
        run.host.Input.QueueKey(key, false);
        run.Seconds(0.5f);
    }

    [Fact]
    public void Enter_OnThePrivacyTerms_AcceptsThem_AndThenPlays()
    {
        var run = new MenuGame(privacyAccepted: false);
        run.Seconds(0.2f);
        Assert.Equal(["Menu", "Privacy"], run.OpenPanels());

        Press(run, Key.Enter);
        Assert.Equal(1, run.settings.GetInt("accept"));
        Assert.Equal(["Menu"], run.OpenPanels());
        Assert.False(run.game.isPlaying);

        Press(run, Key.Enter);
        Assert.NotEqual(["Menu"], run.OpenPanels());
    }

    // Enter presses the dialog's own focused control (LATER, which closes it), never the menu's play.
    [Theory]
    [InlineData(Key.Enter, new[] { "Menu" })]
    [InlineData(Key.Right, new[] { "Menu", "Rate" })]
    public void KeysOfTheMenu_WaitWhileADialogIsOverIt(Key key, string[] open)
    {
        var run = new MenuGame();
        run.rate.SetPanel();
        run.Seconds(0.5f);
        int level = run.game.currentLevelIndex;

        Press(run, key);

        Assert.Equal(open, run.OpenPanels());
        Assert.False(run.game.isPlaying);
        Assert.Equal(level, run.game.currentLevelIndex);
    }
}
