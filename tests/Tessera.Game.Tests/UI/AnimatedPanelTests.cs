/*
 * Checks how an AnimatedPanel opens and closes together with its animator. Two states have to be
 * kept apart: isActive changes as soon as the panel is switched, while the node stays visible
 * until the end of the closing clip calls Close. Each test builds a PanelScene, steps it by whole
 * or partial clip lengths, and reads the panel, its animator and the log of calls.
 */
using System.Numerics;
using Tessera.Game;

namespace Tessera.Game.Tests.UI;

public class AnimatedPanelTests
{
    [Fact]
    public void Closing_IsInactiveAtOnce_StaysVisibleAndUpdated_UntilTheClosingClipsEndCallsClose()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Settle();

        ui.menu.SetActive(false);

        Assert.False(ui.menu.isActive);
        Assert.True(ui.menu.node.activeSelf);
        Assert.False(ui.menu.panelAnimator.GetBool(AnimatedPanel.isOpenKey));
        int updatesBefore = ui.menu.updates;
        // Stops one frame short of the clip's end, where the panel must still be visible and have
        // been updated in every frame; the single frame stepped further down then triggers Close.
        ui.Frames(PanelScene.ClipFrames - 1);
        Assert.True(ui.menu.node.activeSelf);
        Assert.Equal(updatesBefore + PanelScene.ClipFrames - 1, ui.menu.updates);
        Assert.Equal(["Menu close"], ui.log);

        ui.Frames(1);
        Assert.Equal(["Menu close", "Menu Close()"], ui.log);
        Assert.False(ui.menu.node.activeSelf);
        Assert.Equal(Vector3.Zero, ui.menu.transform.localScale);
        Assert.Equal(0f, ui.menu.panelAnimator.alpha);
    }

    [Fact]
    public void Opening_ActivatesThePanelAndPlaysTheOpeningClip()
    {
        var ui = new PanelScene(startPanel: 3);
        Assert.False(ui.menu.node.activeSelf);

        ui.menu.SetPanel();
        ui.Frames(PanelScene.ClipFrames / 2);
        Assert.True(ui.menu.node.activeSelf);
        Assert.Equal(PanelAnimations.openState, ui.menu.panelAnimator.currentState!.name);
        // Halfway through the clip the alpha should be near 0.5; the range leaves room for the
        // exact frame.
        Assert.InRange(ui.menu.panelAnimator.alpha, 0.3f, 0.7f);

        ui.Frames(PanelScene.ClipFrames);
        Assert.Equal(Vector3.One, ui.menu.transform.localScale);
        Assert.Equal(1f, ui.menu.panelAnimator.alpha);
    }

    [Fact]
    public void OpeningAnOpenPanel_ChangesNothing_NoNewOpeningAnimation()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Frames(PanelScene.ClipFrames);
        var animator = ui.menu.panelAnimator;
        var state = animator.currentState;
        // Taken once the opening clip has finished and its time stands still; a restarted
        // animation would show up as a time near zero.
        float time = animator.stateTime;

        ui.manager.SetPanel("Menu");
        ui.Frames(1);

        Assert.True(ui.menu.isActive);
        Assert.Same(state, animator.currentState);
        Assert.Equal(time, animator.stateTime);
        Assert.Equal(Vector3.One, ui.menu.transform.localScale);
    }

    [Fact]
    public void ClosingAPanelThatIsClosing_HidesItAtOnce_AndCloseIsNotCalled()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Frames(PanelScene.ClipFrames);
        ui.menu.SetActive(false);
        ui.Frames(4);

        // A second close during the closing clip skips the rest of it and hides the node directly.
        ui.menu.SetActive(false);

        Assert.False(ui.menu.node.activeSelf);
        // Two clip lengths are more than the interrupted clip had left, so a pending call to Close
        // would have shown up by now.
        ui.Frames(PanelScene.ClipFrames * 2);
        Assert.DoesNotContain("Menu Close()", ui.log);
    }

    [Fact]
    public void ReopeningWhileClosing_PlaysTheOpeningAgain_AndTheClosingEndNeverComes()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Frames(PanelScene.ClipFrames);
        ui.menu.SetActive(false);
        ui.Frames(PanelScene.ClipFrames / 2);

        ui.menu.SetActive(true);
        // Long enough for the opening to finish and for the abandoned closing clip to have reached
        // its end, had it still been running.
        ui.Frames(PanelScene.ClipFrames * 2);

        Assert.True(ui.menu.isActive);
        Assert.True(ui.menu.node.activeSelf);
        Assert.Equal(PanelAnimations.openState, ui.menu.panelAnimator.currentState!.name);
        Assert.Equal(Vector3.One, ui.menu.transform.localScale);
        Assert.DoesNotContain("Menu Close()", ui.log);
    }

    [Fact]
    public void ClosedPanel_OpensAgainFromTheStartOfItsOpeningClip()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Frames(PanelScene.ClipFrames);
        ui.menu.SetActive(false);
        ui.Frames(PanelScene.ClipFrames);
        Assert.False(ui.menu.node.activeSelf);

        ui.menu.SetActive(true);
        ui.Frames(1);

        Assert.Equal(PanelAnimations.openState, ui.menu.panelAnimator.currentState!.name);
        // Exactly one frame of state time shows that the clip began at zero and did not resume
        // from where it stood before.
        Assert.Equal(PanelScene.Frame, ui.menu.panelAnimator.stateTime);
        ui.Frames(PanelScene.ClipFrames);
        Assert.Equal(Vector3.One, ui.menu.transform.localScale);
    }

    [Fact]
    public void Close_HidesAnOpenPanelAtOnce_WithoutTouchingTheAnimatorFlag()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Frames(PanelScene.ClipFrames);

        ui.menu.Close();

        Assert.False(ui.menu.isActive);
        Assert.False(ui.menu.node.activeSelf);
        // Close does not go through the animator, so the flag still says open after the panel is
        // hidden.
        Assert.True(ui.menu.panelAnimator.GetBool(AnimatedPanel.isOpenKey));
    }

    [Fact]
    public void InSlowMotion_APanelWithCompensatingSpeed_ClosesInRealTime()
    {
        var ui = new PanelScene(startPanel: 0);
        ui.Frames(PanelScene.ClipFrames);
        ui.host.Clock.timeScale = 0.25f;
        // Clock and animator multiply to 0.25 × 4 = 1, so the clip takes its usual number of
        // frames; at normal speed it would need four times as many.
        ui.menu.panelAnimator.speed = 4f;

        ui.menu.SetActive(false);
        ui.Frames(PanelScene.ClipFrames);

        Assert.False(ui.menu.node.activeSelf);
        Assert.Single(ui.log, l => l == "Menu Close()");
    }

    [Fact]
    public void PanelWithoutAnAnimator_FailsWithAMessageNamingIt_WhenSwitched()
    {
        var ui = new PanelScene(startPanel: -1);
        // Built by hand without an animator. Setup accepts it, and the error comes only when the
        // panel is switched.
        var bare = new Tessera.Engine.Core.Node("Bare", ui.manager.transform).AddComponent<AnimatedPanel>();
        bare.title = "Bare";
        bare.Setup(ui.manager);

        var error = Assert.Throws<InvalidOperationException>(() => bare.SetActive(true));

        Assert.Contains("'Bare'", error.Message);
        Assert.Contains("animator", error.Message);
    }
}
