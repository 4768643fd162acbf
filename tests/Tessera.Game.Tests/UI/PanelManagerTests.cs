/*
 * Checks how the panel manager switches between four listed panels: Menu (0) and Game (3) are full
 * panels, Hearts (1) and Rate (2) are dialogs. PanelScene builds and starts the scene in its
 * constructor, and its recording panels write each setup, open and close to one shared log, so the
 * tests can compare the order of calls. A full panel closes the others and becomes current, while
 * a dialog only opens on top and leaves the current panel as it was. Tests that look only at a
 * later switch clear the log first.
 */
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Game.Tests.UI;

public class PanelManagerTests
{
    /// <summary>
    /// The log holds three stages in order: all setups, the start panel's switch to Menu, then the
    /// switch to Game asked for by a component placed before the canvas. If setup came later, that
    /// component's Start would find a panel without a manager. Close is called even on panels that
    /// are not open.
    /// </summary>
    [Fact]
    public void SetUp_RunsBeforeOtherComponentsStart_SoAControllerCanSwitchFromItsOwnStart()
    {
        var ui = new PanelScene(startPanel: 0, openGameInStart: true);

        Assert.Equal(
            [
                "Menu setup", "Hearts setup", "Rate setup", "Game setup",
                "Menu open", "Hearts close", "Rate close", "Game close",
                "Menu close", "Hearts close", "Rate close", "Game open",
            ],
            ui.log);
        Assert.All(ui.all, p => Assert.Same(ui.manager, p.panelManager));
        Assert.Same(ui.game, ui.manager.currentPanel);
        Assert.Equal("Game", ui.manager.currentPanelTitle);
    }

    [Fact]
    public void NegativeStartPanel_OpensNone_AndPanelsKeepTheirSceneState()
    {
        var ui = new PanelScene(startPanel: -1);
        ui.Frames(3);

        Assert.Equal(["Menu setup", "Hearts setup", "Rate setup", "Game setup"], ui.log);
        // Hearts is hidden by the scene itself. The other nodes stay visible although no panel
        // counts as open, so node state and isActive are separate things.
        Assert.Equal([true, false, true, true], ui.all.Select(p => p.node.activeSelf));
        Assert.All(ui.all, p => Assert.False(p.isActive));
        Assert.Null(ui.manager.currentPanel);
        Assert.Equal(-1, ui.manager.currentPanelIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.manager.currentPanelTitle);
    }

    /// <summary>
    /// A dialog as start panel closes nothing and does not become current. The last sibling lies on
    /// top.
    /// </summary>
    [Fact]
    public void StartPanelOnADialog_OpensItOnTop_AndLeavesNoCurrentPanel()
    {
        var ui = new PanelScene(startPanel: 1);

        Assert.Equal(["Menu setup", "Hearts setup", "Rate setup", "Game setup", "Hearts open"], ui.log);
        Assert.True(ui.hearts.isActive);
        Assert.Null(ui.manager.currentPanel);
        Assert.Equal("Hearts", ui.SiblingOrder()[^1]);
    }

    [Fact]
    public void FullPanel_ClosesEveryOtherPanelInListOrder_DialogsIncluded_AndBecomesCurrentBeneathThem()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.manager.SetPanel("Hearts");
        ui.manager.SetPanel("Rate");
        // Lets the opening clips end and empties the log, so that only the switch to Game is
        // compared below.
        ui.Settle();

        ui.manager.SetPanel("Game");

        Assert.Equal(["Menu close", "Hearts close", "Rate close", "Game open"], ui.log);
        Assert.Same(ui.game, ui.manager.currentPanel);
        Assert.Equal(3, ui.manager.currentPanelIndex);
        // The full panel moves to the first sibling place, so dialogs still playing their closing
        // clips stay visible above it.
        Assert.Equal("Game", ui.SiblingOrder()[0]);
        Assert.Equal([false, false, false, true], ui.all.Select(p => p.isActive));

        // The animated panels that were open play their closing clips; the plain dialog is gone at once.
        Assert.Equal([true, true, false, true], ui.all.Select(p => p.node.activeSelf));
        // Sixteen frames of 1/64 s make up the quarter second a closing clip lasts; only after
        // that are the animated nodes switched off.
        ui.Frames(PanelScene.ClipFrames);
        Assert.Equal([false, false, false, true], ui.all.Select(p => p.node.activeSelf));
    }

    [Fact]
    public void Dialog_OpensOnTopAndChangesNothingElse_ASecondDialogGoesAboveTheFirst()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.log.Clear();

        ui.manager.SetPanel(1);
        Assert.Equal(["Hearts open"], ui.log);
        Assert.Equal(["Menu", "Rate", "Game", "Hearts"], ui.SiblingOrder());

        // Opening from the panel itself takes the same path as going through the manager, and the
        // newest dialog becomes the last sibling.
        ui.rate.SetPanel();

        Assert.Equal(["Hearts open", "Rate open"], ui.log);
        Assert.Equal(["Menu", "Game", "Hearts", "Rate"], ui.SiblingOrder());
        Assert.Same(ui.menu, ui.manager.currentPanel);
        Assert.Equal([true, true, true, false], ui.all.Select(p => p.isActive));
    }

    /// <summary>
    /// A target that is not found still closes every listed panel, so nothing is left open. The
    /// current panel stays Game even though it is closed, which means currentPanel alone does not
    /// tell whether a panel is showing.
    /// </summary>
    [Theory]
    [InlineData("unknown title")]
    [InlineData("title differing in case")]
    [InlineData("index -1")]
    [InlineData("index past the end")]
    [InlineData("unlisted panel")]
    public void SwitchToNoListedPanel_ClosesEveryPanel_AndKeepsTheCurrentOne(string target)
    {
        var ui = new PanelScene(startPanel: 3);
        ui.manager.SetPanel(1);
        ui.log.Clear();

        switch (target)
        {
            case "unknown title":
                ui.manager.SetPanel("Shop");
                break;
            case "title differing in case":
                ui.manager.SetPanel("game");
                break;
            case "index -1":
                ui.manager.SetPanel(-1);
                break;
            case "index past the end":
                ui.manager.SetPanel(4);
                break;
            default:
                // Lying under the manager's node is not enough: the panel is never added to the
                // list, so it is not opened.
                var stray = new Node("Stray", ui.manager.transform).AddComponent<RecordingPanel>();
                ui.manager.SetPanel(stray);
                break;
        }

        Assert.Equal(["Menu close", "Hearts close", "Rate close", "Game close"], ui.log);
        Assert.All(ui.all, p => Assert.False(p.isActive));
        Assert.Same(ui.game, ui.manager.currentPanel);
    }

    /// <summary>
    /// The two added twins take indexes 4 and 5, and the search returns the first. Case matters,
    /// and a title without a match gives null, for which IndexOf returns -1.
    /// </summary>
    [Theory]
    [InlineData("Menu", 0)]
    [InlineData("Hearts", 1)]
    [InlineData("Game", 3)]
    [InlineData("Twin", 4)]
    [InlineData("twin", -1)]
    [InlineData("Panel", -1)]
    [InlineData("", -1)]
    public void GetPanel_FindsTheFirstPanelWithExactlyThatTitle_InListOrder(string title, int expected)
    {
        var ui = new PanelScene();
        foreach (var name in new[] { "Twin", "Twin" })
        {
            var twin = new Node(name, ui.manager.transform).AddComponent<RecordingPanel>();
            twin.title = name;
            ui.manager.panels.Add(twin);
        }

        var found = ui.manager.GetPanel(title);

        Assert.Equal(expected, ui.manager.IndexOf(found));
        Assert.Equal(expected < 0, found == null);
    }

    [Fact]
    public void Panel_NotInTheList_HasNoManager_SoItCannotSwitchToItself()
    {
        var ui = new PanelScene();
        var stray = new Node("Stray", ui.manager.transform).AddComponent<RecordingPanel>();
        // Even after a frame the panel has no manager, because the manager hands itself only to
        // the panels in its list.
        ui.Frames(1);

        Assert.Null(stray.panelManager);
        Assert.Equal(-1, ui.manager.IndexOf(stray));
        Assert.Throws<InvalidOperationException>(stray.SetPanel);
    }

    /// <summary>
    /// Without a current panel the step goes from -1 to 0. The step to 1 opens a dialog, so Menu
    /// stays current; from 3 the next index would be 4, which wraps to 0.
    /// </summary>
    [Fact]
    public void NextPanel_StepsThroughTheList_WrapsToTheFirst_AndStartsThereWithoutACurrentPanel()
    {
        var ui = new PanelScene(startPanel: -1);

        ui.manager.NextPanel();
        Assert.Same(ui.menu, ui.manager.currentPanel);

        ui.manager.NextPanel();
        Assert.True(ui.hearts.isActive);
        Assert.Same(ui.menu, ui.manager.currentPanel);

        ui.manager.SetPanel(3);
        ui.manager.NextPanel();
        Assert.Same(ui.menu, ui.manager.currentPanel);
        Assert.Equal([true, false, false, false], ui.all.Select(p => p.isActive));
    }

    [Fact]
    public void SwitchingTheManagerOffAndOn_ReopensTheCurrentFullPanelAlone()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.manager.SetPanel("Hearts");
        ui.manager.SetPanel("Rate");
        ui.Frames(PanelScene.ClipFrames);

        // Switching off closes every panel and clears the static instance, but the current panel
        // is remembered. That is what switching on reopens; the dialogs that lay over it do not
        // come back.
        ui.manager.SetActive(false);
        Assert.False(ui.manager.node.activeSelf);
        Assert.All(ui.all, p => Assert.False(p.isActive));
        Assert.Null(PanelManager.Instance);

        ui.manager.SetActive(true);
        ui.Frames(1);

        Assert.Same(ui.manager, PanelManager.Instance);
        Assert.Equal([true, false, false, false], ui.all.Select(p => p.isActive));
        Assert.Equal([true, false, false, false], ui.all.Select(p => p.node.activeSelf));
        Assert.Same(ui.menu, ui.manager.currentPanel);
    }

    [Fact]
    public void ManagerWithoutCurrentPanel_SwitchedOn_ClosesEverything()
    {
        var ui = new PanelScene(startPanel: -1);
        ui.manager.SetPanel(1);

        // The manager is already on here, yet the call still applies the current panel. As there
        // is none, the open dialog is closed too.
        ui.manager.SetActive(true);

        Assert.All(ui.all, p => Assert.False(p.isActive));
        Assert.Null(ui.manager.currentPanel);
    }

    [Fact]
    public void LoadScene_ReplacesEveryLoadedScene()
    {
        var ui = new PanelScene();
        SceneLibrary.Register("Panels elsewhere", scene => _ = new Node("Other", scene));
        // A second loaded scene shows that the load replaces all of them, not just the one the
        // manager lives in.
        ui.host.SceneManager.CreateScene("Extra");

        ui.manager.LoadScene("Panels elsewhere");
        ui.Frames(1);

        Assert.Equal(["Panels elsewhere"], ui.host.SceneManager.loadedScenes.Select(s => s.name));
        Assert.True(ui.manager.IsDestroyed);
        Assert.Null(PanelManager.Instance);
    }
}
