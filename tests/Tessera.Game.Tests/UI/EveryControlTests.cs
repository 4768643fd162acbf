using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.UI;

/// <summary>
/// Every control a player can see, on every panel of the real game scene, pressed at its centre
/// through the interface's own hit test: the press must land on that control and change something
/// the player can tell.
/// </summary>
public class EveryControlTests
{
    /// <summary>Each way into a panel: its name, the stored progress it starts from, and how it is opened from the menu.</summary>
    public static TheoryData<string> Openings => new(OpeningsByName.Keys);

    private static readonly Dictionary<string, (Action<Settings> stored, Action<MenuGame> open)> OpeningsByName = new()
    {
        // The first level, hearts not full: the low battery sign shows, skip stands where next would.
        ["Menu on the first level"] = (MenuGame.Hearts(3, TimeSpan.FromSeconds(60)), _ => { }
        ),
        // A level below the furthest: previous, next and free play. (With full hearts the battery has nothing to tell.)
        ["Menu on an earlier level"] = (s => { Progress(current: 1, max: 2)(s); MenuGame.Hearts(4, TimeSpan.FromSeconds(60))(s); }, _ => { }
        ),
        ["Revive"] = (Progress(0, 0), RunOutOfEnergy),
        ["Finish"] = (Progress(0, 0), run => Open(run, "Finish")),
        ["Help"] = (Progress(0, 0), run => Open(run, "Help")),
        ["Hearts"] = (MenuGame.Hearts(2, TimeSpan.FromSeconds(60)), run => run.menu.Hearts()),
        ["Refill"] = (MenuGame.Hearts(2, TimeSpan.FromSeconds(60)), run => Open(run, "Refill")),
        ["Rate"] = (Progress(0, 0), run => Open(run, "Rate")),
        ["Quit"] = (Progress(0, 0), run => Open(run, "Quit")),
        ["NewBackground"] = (Progress(0, 0), run => Open(run, "NewBackground")),
        ["GameOver"] = (Progress(0, 0), run => Open(run, "GameOver")),
        ["Privacy"] = (Progress(0, 0), run => Open(run, "Privacy")),
        ["Settings"] = (Progress(0, 0), run => Open(run, "Settings")),
        ["Stats"] = (Progress(0, 0), run => Open(run, "Stats")),
        ["Pause"] = (Progress(0, 0), run =>
        {
            run.game.ForcePlay();
            run.Seconds(1f);
            Assert.True(run.game.Pause());
        }
        ),
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void EveryShownControl_IsHitAtItsCentre_AndActs(string opening)
    {
        var (stored, open) = OpeningsByName[opening];
        var controls = Shown(Start(stored, open));
        Assert.NotEmpty(controls);

        // Each control gets a game of its own, opened the same way, so one press cannot hide another's effect.
        foreach (string path in controls)
        {
            var run = Start(stored, open);
            var control = run.manager.node.GetComponentsInChildren<Selectable>().Single(c => c.node.path == path);
            var centre = Centre(control);
            var hit = UiServices.For(run.host).input.Raycast(centre);
            Assert.True(hit != null && hit.node.transform.IsChildOf(control.transform), $"{path}: a press at its centre hits {hit?.node.path ?? "nothing"}");

            // Held, it looks pressed; let go, it ticks and acts.
            string before = State(run);
            var shade = control.GetComponent<ButtonHelper>()?.clickedObjects.SingleOrDefault();
            var click = run.game.node.scene!.FindAll<Tessera.Engine.Audio.AudioSource>(includeInactive: true).Single(a => a.node.name == "Click");
            run.host.Input.QueuePointerButton(0, true, centre);
            run.Frames(1);
            Assert.True(shade is { activeInHierarchy: true }, $"{path} does not look pressed while held");
            run.host.Input.QueuePointerButton(0, false, centre);
            run.Frames(1);
            Assert.False(shade.activeSelf, $"{path} still looks pressed after the release");
            Assert.True(click.isPlaying, $"{path} made no click");
            run.Frames(1);
            Assert.True(State(run) != before, $"{path} was pressed and nothing changed: {before}");
        }
    }

    [Fact]
    public void TheLowBatterySign_OpensTheRefillDialog_WhilstItBlinks()
    {
        var run = Start(MenuGame.Hearts(1, TimeSpan.FromSeconds(60)), _ => { });
        Assert.True(run.lowBattery.activeInHierarchy);

        // Half way through its blink, the sign is at its faintest.
        run.Seconds(0.6f);
        Press(run, Centre(run.lowBattery.GetComponent<Selectable>()!));

        Assert.Contains("Refill", run.OpenPanels());
    }

    [Fact]
    public void ARateControlWithNothingToOpen_IsNotShown()
    {
        var run = Start(Progress(0, 0), run => run.rate.rateUrl = string.Empty);

        Assert.DoesNotContain(Shown(run), path => path.EndsWith("/Menu/Rate", StringComparison.Ordinal));
        Assert.Contains(Shown(run), path => path.EndsWith("/Menu/Quit", StringComparison.Ordinal));
    }

    private static Action<Settings> Progress(int current, int max) => s =>
    {
        s.SetInt(GameManager.currentLevelKey, current);
        s.SetInt(GameManager.maxLevelKey, max);
    };

    private static MenuGame Start(Action<Settings> stored, Action<MenuGame> open)
    {
        var run = new MenuGame(stored);
        run.host.Screen.SetSize(1080, 1920, false);
        run.Seconds(0.5f);
        open(run);
        run.Seconds(0.5f);
        return run;
    }

    private static void Open(MenuGame run, string title) => run.manager.SetPanel(title);

    private static void RunOutOfEnergy(MenuGame run)
    {
        run.game.ForcePlay();
        run.Seconds(1f);
        run.game.currentLevel!.energy = 0f;
        run.Frames(1);
        Assert.True(run.game.isReviving);
    }

    /// <summary>The controls a player can reach: on the topmost open panel, active, and not shrunk to nothing.</summary>
    private static List<string> Shown(MenuGame run) =>
        run.manager.panels.Where(p => p.isActive).MaxBy(p => p.transform.GetSiblingIndex())!.node.GetComponentsInChildren<Selectable>()
            .Where(c => c.interactable && c.GetComponent<RectTransform>()!.pixelRect is { width: > 1f, height: > 1f })
            .Select(c => c.node.path)
            .ToList();

    private static Vector2 Centre(Selectable control)
    {
        var r = control.GetComponent<RectTransform>()!.pixelRect;
        return new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
    }

    private static void Press(MenuGame run, Vector2 at)
    {
        run.host.Input.QueuePointerButton(0, true, at);
        run.Frames(1);
        run.host.Input.QueuePointerButton(0, false, at);
        run.Frames(2);
    }

    /// <summary>What a player could tell apart: the open panels, the level, the hearts, the play, the switches, the pages opened and a quit.</summary>
    private static string State(MenuGame run)
    {
        var game = run.game;
        var toggles = run.manager.node.GetComponentsInChildren<Toggle>(includeInactive: true).Select(t => t.isOn ? '1' : '0');
        var sliders = run.manager.node.GetComponentsInChildren<Slider>(includeInactive: true).Where(v => v.interactable).Select(v => MathF.Round(v.value, 2));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"panels {string.Join(',', run.OpenPanels())}; level {game.currentLevelIndex}; hearts {game.GetHearts(false)}; playing {game.isPlaying}; " +
            $"reviving {game.isReviving} {MathF.Round(game.reviveLeftTime, 2)}; switches {string.Concat(toggles)}; sliders {string.Join(',', sliders)}; paused {game.isPaused}; language {run.settings.GetString("language")}; pages {run.browser.opened.Count}; quit {run.application.IsQuitRequested}");
    }
}
