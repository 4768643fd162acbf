/*
 * Changes settings through the real panel's own controls and checks what reaches the running game
 * and the stored settings. A restart is played by building a second MenuGame on the first one's
 * settings. Most tests get the panel from Open, which goes through the menu's Settings button, and
 * the language tests look up the manager again after a switch instead of holding on to the old
 * one.
 */
using System.Text.RegularExpressions;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.UI;

/// <summary>The settings panel in the real game scene: what it changes, what it keeps, and the language switched at once.</summary>
public sealed partial class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// The override is static and outlives a game, so one left set would decide the language of
    /// tests that run later.
    /// </summary>
    public void Dispose() => LanguageManager.overrideLanguage = null;

    /// <summary>
    /// Goes the player's way, by the button. Single fails the test if the menu has no such button
    /// or more than one, and half a second passes before the panel has to be active.
    /// </summary>
    private static SettingsPanel Open(MenuGame run)
    {
        var menu = CurrentManager(run).GetPanel("Menu")!;
        menu.node.GetComponentsInChildren<Button>().Single(b => b.node.name == "Settings").Submit();
        run.Seconds(0.5f);
        var panel = (SettingsPanel)CurrentManager(run).GetPanel(SettingsPanel.settingsTitle)!;
        Assert.True(panel.isActive);
        return panel;
    }

    // The interface is made anew by a language switch, so the manager is looked up each time.
    private static PanelManager CurrentManager(MenuGame run) => run.game.menuPanel!.panelManager!;

    /// <summary>
    /// Gives titles and not panels, because a language switch replaces the panels; lists from
    /// before and after it can then be compared, in the manager's order.
    /// </summary>
    private static List<string> Open(PanelManager manager) => manager.panels.Where(p => p.isActive).Select(p => p.title).ToList();

    [Fact]
    public void EverySetting_IsStored_AndComesBackAfterARestart()
    {
        var run = new MenuGame();
        var panel = Open(run);
        panel.musicVolume!.value = 0.3f;
        panel.effectVolume!.value = 0.7f;
        panel.fullScreen!.isOn = true;
        panel.reducedMotion!.isOn = true;
        panel.highContrast!.isOn = true;
        run.Frames(2);
        Assert.True(run.host.Screen.fullScreen);

        // Shares only the stored settings with the first game, so each value checked below must
        // have been written there and read back.
        var again = new MenuGame(settings: run.settings);
        var reopened = Open(again);

        Assert.Equal(0.3f, reopened.musicVolume!.value, 4);
        Assert.Equal(0.7f, reopened.effectVolume!.value, 4);
        Assert.True(reopened.fullScreen!.isOn && reopened.reducedMotion!.isOn && reopened.highContrast!.isOn);
        Assert.True(again.host.Screen.fullScreen, "full screen was not asked for at start");
        Assert.Equal(0.3f, again.game.musicVolume, 4);
        Assert.Equal(0.7f, again.game.effectVolume, 4);
        // The last two switches are also checked by their effect: high contrast as a colour set on
        // the builder, reduced motion as a panel animator running at three times its speed.
        Assert.NotNull(again.game.overlapBuilder!.contrastColor);
        Assert.Equal(3f, reopened.GetComponent<Engine.Animation.Animator>()!.speed);
    }

    [Fact]
    public void Volumes_ScaleTheSounds_AndTheSwitchesStillSilence()
    {
        var run = new MenuGame();
        var panel = Open(run);
        var win = run.game.audWin!;
        var sound = win.GetComponent<Sound>()!;
        panel.effectVolume!.value = 0.5f;
        run.Frames(1);
        // The setting is a factor on the sound's own volume: at 0.5 the source plays at half of
        // sound.volume.
        Assert.Equal(sound.volume * 0.5f, win.volume, 4);

        run.game.tglEffect!.isOn = false;
        run.Frames(1);
        Assert.Equal(0f, win.volume);
        Assert.Equal(0, run.settings.GetInt(Sound.effectKey));
        // The switch is stored under a key of its own, so silencing the effects leaves the chosen
        // volume of 0.5 as it was.
        Assert.Equal(0.5f, run.settings.GetFloat(PlayerSettings.effectVolumeKey), 4);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void AHandEditedVolume_OutOfRange_ReadsSafely(float stored, float read)
    {
        var run = new MenuGame(s => s.SetFloat(PlayerSettings.effectVolumeKey, stored));

        // Values outside 0 to 1 are read as the nearer end: -0.5 as 0 and 7 as 1. NaN has no
        // nearer end and would pass through Math.Clamp unchanged, so its row asks for full volume.
        Assert.Equal(read, run.game.effectVolume);
    }

    [Fact]
    public void HighContrast_TintsEveryOverlapPiece()
    {
        var run = PauseTests.Playing();
        var builder = run.game.overlapBuilder!;
        // Set on the builder directly, so this covers the tinting alone and not the switch in the
        // panel.
        builder.contrastColor = Engine.Rendering.Color.FromHex("#101010");
        for (int i = 0; i < 600 && builder.currentPolygons.Count == 0; i++)
        {
            run.Frames(1);
        }

        // Needed before Assert.All, which passes on an empty collection and would hide that no
        // piece came within the 600 frames.
        Assert.NotEmpty(builder.currentPolygons);
        Assert.All(builder.currentPolygons, p => Assert.Equal(builder.contrastColor, p.spriteRenderer!.color));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingToPersian_LaysEveryTextOutAgain_KeepingTheOpenPanels(bool duringAPausedPlay)
    {
        var run = duringAPausedPlay ? PauseTests.Playing() : new MenuGame();
        if (duringAPausedPlay)
        {
            // In a play the settings are reached from the pause panel that Escape opens, so two
            // ways into the same panel are covered.
            PauseTests.Press(run, Key.Escape);
            CurrentManager(run).GetPanel(PausePanel.pauseTitle)!.node.GetComponentsInChildren<Button>().Single(b => b.node.name == "Settings").Submit();
            run.Seconds(0.5f);
        }
        else
        {
            Open(run);
        }

        var before = Open(CurrentManager(run));
        var settings = (SettingsPanel)CurrentManager(run).GetPanel(SettingsPanel.settingsTitle)!;
        settings.persian!.Submit();
        run.Seconds(0.5f);

        var manager = CurrentManager(run);
        Assert.Equal(before, Open(manager));
        // Must be true for the paused play, which the switch may not end or resume, and false when
        // the switch was made from the menu.
        Assert.Equal(duringAPausedPlay, run.game.isPlaying && run.game.isPaused);
        Assert.Equal("fa", run.settings.GetString(PlayerSettings.languageKey));
        var scene = run.host.SceneManager.loadedScenes.Single(s => s.name == GameScene.Name);
        // Inactive managers count too, so an old interface left behind but hidden fails here.
        Assert.Single(scene.FindAll<PanelManager>(includeInactive: true));

        // Every text of every panel, each panel opened in turn, reads Persian.
        var latin = new List<string>();
        foreach (var panel in manager.panels)
        {
            manager.SetPanel(panel);
            run.Frames(2);
            foreach (var label in panel.node.GetComponentsInChildren<Label>().Where(l => l.enabled && l.text.Length > 0))
            {
                // A text without letters, such as a bare number, may keep its left-to-right
                // layout.
                Assert.True(label.rightToLeft || !HasLetters(label.text), $"{label.node.path} is not laid out right to left");
                // Key names are cut out first: a Persian sentence naming Esc has no Latin letter
                // left and passes, while an untranslated word is still found.
                if (LatinLetters().IsMatch(KeyNames().Replace(label.text, string.Empty)))
                {
                    // Collected instead of asserted on the spot, so that a failure lists each
                    // untranslated text with its path.
                    latin.Add($"{label.node.path}: {label.text}");
                }
            }
        }

        // Only the name of the other language is written in its own letters.
        Assert.Equal(["Game:Canvas/Panels/Settings/Box/English/Caption/fa: English"], latin);
        Assert.NotNull(((MenuPanel)run.game.menuPanel!).txtCurrentLevel!.GetComponent<TextFa>());
    }

    [Fact]
    public void TheLanguageChosen_ComesBackAfterARestart_AndTheCommandLineComesFirst()
    {
        var run = new MenuGame();
        Open(run).persian!.Submit();
        run.Frames(2);

        var again = new MenuGame(settings: run.settings);
        Assert.Equal("fa", LanguageManager.instance!.language);

        // Set before the next game is built, on settings that still hold Persian, so the two
        // choices disagree.
        LanguageManager.overrideLanguage = LanguageManager._Language.English;
        var overridden = new MenuGame(settings: run.settings);
        Assert.Equal("en", LanguageManager.instance!.language);
        // The override decides the language in use but is not written over the player's stored
        // choice.
        Assert.Equal("fa", overridden.settings.GetString(PlayerSettings.languageKey));
    }

    /// <summary>
    /// char.IsLetter holds for Persian letters as well, unlike the Latin pattern below, so this
    /// asks whether there is any text to lay out at all.
    /// </summary>
    private static bool HasLetters(string text) => text.Any(char.IsLetter);

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex LatinLetters();

    // Key caps are printed on the keyboard in Latin letters, so the texts that name them keep them.
    [GeneratedRegex(@"\b(Esc|Space)\b")]
    private static partial Regex KeyNames();
}
