/*
 * Drives the menus of the real game scene by arrows, Tab, submit keys and gamepad buttons, and
 * checks where the focus goes and what a press does. Controls fetches the scene's single
 * PlayerControls; its navigator holds the focus and lists the controls within reach on the top
 * panel. Some tests call the navigator directly, while others queue real key presses through
 * PauseTests.Press, so that the whole input path is covered. The language override is static and
 * is cleared after each test.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.UI;

/// <summary>Every control of every panel of the real game scene, reached and pressed by keys alone.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so a Persian run
    /// cannot pass its language on to later tests.
    /// </summary>
    public void Dispose() => LanguageManager.overrideLanguage = null;

    // One frame first, so the controls have seen the panel on top.
    private static PlayerControls Controls(MenuGame run)
    {
        run.Frames(1);
        return run.host.SceneManager.loadedScenes.Single(s => s.name == GameScene.Name).FindAll<PlayerControls>().Single();
    }

    /// <summary>
    /// Panels are hidden until opened, hence includeInactive. The query is lazy: each panel is
    /// examined when the caller's loop gets to it, after the panels before it were opened and
    /// closed.
    /// </summary>
    private static IEnumerable<Panel> PanelsWithControls(MenuGame run) =>
        run.manager.panels.Where(p => p.node.GetComponentsInChildren<Selectable>(includeInactive: true).Any(s => s.interactable));

    [Theory]
    [InlineData(LanguageManager._Language.English)]
    [InlineData(LanguageManager._Language.Persian)]
    public void ArrowsAlone_ReachEveryControlOfEveryPanel_FromItsFirstFocus(LanguageManager._Language language)
    {
        // Set before the game is created, so the scene already loads in this language.
        LanguageManager.overrideLanguage = language;
        var run = new MenuGame();
        var focus = Controls(run).navigator;
        var missed = new List<string>();
        foreach (var panel in PanelsWithControls(run))
        {
            run.manager.SetPanel(panel);
            run.Seconds(0.5f);
            if (!panel.isActive)
            {
                // The revive countdown closes itself outside a revive window.
                continue;
            }

            var reachable = focus.Reachable().ToList();
            Assert.True(focus.panel == panel, $"{panel.title} is not the panel on top");
            Assert.NotNull(focus.focused);

            // Every control is tried in turn as the focus, and every arrow from it.
            var seen = new HashSet<Selectable> { focus.focused! };
            // A breadth-first walk: seen holds the controls found so far, and the queue those
            // whose arrows are still untried. A control is queued only when it is first seen, so
            // the walk ends even where arrows lead in circles.
            var frontier = new Queue<Selectable>(seen);
            while (frontier.TryDequeue(out var from))
            {
                foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
                {
                    // Move shifts the focus, so it is put back before each arrow. Without this,
                    // Down would be tried from wherever Up had led.
                    focus.Focus(from);
                    focus.Move(key, backwards: false);
                    if (focus.focused is { } to && seen.Add(to))
                    {
                        frontier.Enqueue(to);
                    }
                }
            }

            // Misses are gathered over the panels and checked once at the end, so a failure lists
            // them together.
            missed.AddRange(reachable.Where(c => !seen.Contains(c)).Select(c => c.node.path));
            run.manager.SetPanel(-1);
            run.Frames(30);
        }

        Assert.Empty(missed);
    }

    [Fact]
    public void Tab_WalksEveryControlInReadingOrder_AndTheRingFollows()
    {
        var run = new MenuGame();
        run.Frames(1);
        var controls = Controls(run);
        var reachable = controls.navigator.Reachable().ToList();
        // Guards against an empty or nearly empty list, with which the loop below would prove
        // little.
        Assert.True(reachable.Count >= 8, $"the menu offers only {reachable.Count} controls to the keys");
        Assert.Equal(run.play.GetComponent<Selectable>(), controls.navigator.focused);

        var visited = new List<Selectable>();
        // One Tab per control, starting from play: with 8 controls, the eighth press wraps round
        // to play. Equal sets after that many presses mean that no control was skipped or visited
        // twice.
        for (int i = 0; i < reachable.Count; i++)
        {
            PauseTests.Press(run, Key.Tab);
            visited.Add(controls.navigator.focused!);
            // The ring is a child of the focused control, so its parent node tells where it is.
            Assert.Equal(controls.navigator.focused!.node, run.host.SceneManager.loadedScenes.SelectMany(s => s.FindAll<Engine.UI.Image>()).Single(im => im.node.name == "Focus Ring").node.transform.parent!.node);
        }

        Assert.Equal(reachable.ToHashSet(), visited.ToHashSet());
        Assert.Equal(run.play.GetComponent<Selectable>(), visited[^1]);

        // Reading order: top to bottom.
        var heights = reachable.Select(c => c.rectTransform.canvasRect.y).ToList();
        Assert.True(heights[0] > heights[^1]);
    }

    [Fact]
    public void OnTheMenu_LeftAndRightChangeTheLevel_OnlyFromTheLevelRow()
    {
        var run = new MenuGame(s =>
        {
            // Level 2 of at most 3 leaves room both ways, so a level that stays put is not merely
            // at its limit.
            s.SetInt(GameManager.currentLevelKey, 2);
            s.SetInt(GameManager.maxLevelKey, 3);
        });
        var focus = Controls(run).navigator;

        PauseTests.Press(run, Key.Left);
        run.FinishLoading();
        Assert.Equal(1, run.game.currentLevelIndex);

        PauseTests.Press(run, Key.Down);
        var below = focus.focused;
        Assert.Equal("Music", below!.node.name);
        // On the row below, Right moves from Music to Effect and the level stays 1. On the level
        // row it would have gone back to 2.
        PauseTests.Press(run, Key.Right);
        Assert.Equal("Effect", focus.focused!.node.name);
        Assert.Equal(1, run.game.currentLevelIndex);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void SubmitKeys_PressTheFocusedControl(Key key)
    {
        var run = new MenuGame();
        var focus = Controls(run).navigator;
        // The focus starts on play, so it is moved first. A key that still reached play would show
        // up as isPlaying below.
        PauseTests.Press(run, Key.Down);
        Assert.Equal("Music", focus.focused!.node.name);
        Assert.True(run.game.isMusic);

        PauseTests.Press(run, key);

        Assert.False(run.game.isMusic);
        Assert.False(run.game.isPlaying);
    }

    [Fact]
    public void AFocusedSlider_TakesLeftAndRight()
    {
        var run = new MenuGame();
        run.menu.node.GetComponentsInChildren<Button>().Single(b => b.node.name == "Settings").Submit();
        run.Seconds(0.5f);
        var focus = Controls(run).navigator;
        var slider = Assert.IsType<Slider>(focus.focused);
        Assert.Equal(1f, slider.value);

        // One press from the keyboard and one from the pad, each worth 0.1: 1 becomes 0.9, then
        // 0.8.
        PauseTests.Press(run, Key.Left);
        PauseTests.Press(run, Key.GamepadLeft);

        Assert.Equal(0.8f, slider.value, 4);
        Assert.Equal(0.8f, run.game.musicVolume, 4);
        Assert.Same(slider, focus.focused);
    }

    [Fact]
    public void DuringAPlay_PadAAndTheRightTriggerBuild()
    {
        var run = PauseTests.Playing();
        int builds = 0;
        // Counting exactly two also rules out a press that builds again on its release.
        run.game.onBuild += () => builds++;

        PauseTests.Press(run, Key.GamepadA);
        run.Seconds(0.5f);
        PauseTests.Press(run, Key.GamepadRightTrigger);

        Assert.Equal(2, builds);
    }

    [Fact]
    public void APointerPress_HidesTheRing_AKeyShowsItAgain()
    {
        var run = new MenuGame();
        var controls = Controls(run);
        Assert.True(controls.isRingShown);

        run.host.Input.QueuePointerButton(0, true, new System.Numerics.Vector2(5f, 5f));
        run.Frames(1);
        run.host.Input.QueuePointerButton(0, false, new System.Numerics.Vector2(5f, 5f));
        run.Frames(1);
        Assert.False(controls.isRingShown);

        PauseTests.Press(run, Key.Tab);
        Assert.True(controls.isRingShown);
    }
}
