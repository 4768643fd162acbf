/*
 * Builds two dialogs as node trees and returns their panels with the controls filled in. Both
 * start in RealTimeDialog, which makes the full-size node, adds the panel and switches its
 * animator to unscaled time. Pause takes the settings panel as an argument, so that one must be
 * built first. Settings lays out its rows from the top down with a running y, using Caption,
 * Volume and Switch, and binds the panel only when its controls are in place.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.UI;

/// <summary>
/// The pause panel and the settings panel. Both play their animations by the real clock, since the
/// game's own stands still behind them.
/// </summary>
public static class OptionScreens
{
    /// <summary>
    /// Shared by the three lesser pause buttons. With their centres 160 apart, a height of 130
    /// leaves gaps of 30; Resume is 150 high, so the step below it is 170 to keep the same gap.
    /// </summary>
    private static readonly Vector2 WideButton = new(560f, 130f);

    /// <summary>The panel over a play held still: resume, restart, settings, menu.</summary>
    public static PausePanel Pause(Node panels, Panel settings)
    {
        var (node, panel) = RealTimeDialog<PausePanel>(panels, "Pause", PausePanel.pauseTitle);
        panel.settingsPanel = settings;
        var card = UiKit.Card(node, Texts.paused, new Vector2(800f, 1000f), Vector2.Zero, UiColors.accent);
        UiKit.Text(card.node, "Hint", Texts.pauseHint, 40f, UiColors.muted, new Vector2(0f, 270f), new Vector2(700f, 60f));
        var resume = UiKit.TextButton(card.node, "Resume", Texts.resume, UiColors.go, new Vector2(560f, 150f), new Vector2(0f, 130f), UiTextures.play);
        resume.onClick += panel.Resume;
        var restart = UiKit.TextButton(card.node, "Restart", Texts.restart, UiColors.control, WideButton, new Vector2(0f, -40f), fontSize: 48f);
        restart.onClick += panel.Restart;
        var options = UiKit.TextButton(card.node, "Settings", Texts.settings, UiColors.control, WideButton, new Vector2(0f, -200f), UiTextures.gear, 48f);
        options.onClick += panel.Settings;
        var menu = UiKit.TextButton(card.node, "Menu", Texts.menu, UiColors.control, WideButton, new Vector2(0f, -360f), fontSize: 48f);
        menu.onClick += panel.Menu;
        panel.firstFocus = resume;
        return panel;
    }

    /// <summary>The settings: two volume sliders, full screen, the language, reduced motion and high-contrast overlaps.</summary>
    public static SettingsPanel Settings(Node panels, PlayerSettings playerSettings)
    {
        var (node, panel) = RealTimeDialog<SettingsPanel>(panels, "Settings", SettingsPanel.settingsTitle);
        panel.playerSettings = playerSettings;
        var card = UiKit.Card(node, Texts.settings, new Vector2(940f, 1420f), Vector2.Zero, UiColors.accent);
        var close = UiKit.CloseButton(card);
        // The handler belongs to a Dialog component added to the button itself; the OK button
        // below gets one of its own in the same way.
        close.onClick += close.node.AddComponent<Dialog>().Close;
        node.AddComponent<Back>();

        // Captions stand where lines begin (the right, once a Persian screen is mirrored), the controls across from them.
        float y = 430f;
        Caption(card.node, "Music Caption", Texts.musicVolume, y);
        panel.musicVolume = Volume(card.node, "Music Volume", y);
        y -= 160f;
        Caption(card.node, "Effects Caption", Texts.effectsVolume, y);
        panel.effectVolume = Volume(card.node, "Effects Volume", y);
        y -= 160f;
        Caption(card.node, "Full Screen Caption", Texts.fullScreen, y);
        panel.fullScreen = Switch(card.node, "Full Screen", y);
        y -= 160f;
        Caption(card.node, "Language Caption", Texts.language, y);
        // Decides only which language button is highlighted, and only as the panel is built; a
        // later change of language does not recolour them here.
        var chosen = UiKit.persian ? 1 : 0;
        panel.english = UiKit.TextButton(card.node, "English", Texts.english, chosen == 0 ? UiColors.accent : UiColors.control, new Vector2(200f, 100f), new Vector2(110f, y), fontSize: 40f);
        panel.persian = UiKit.TextButton(card.node, "Persian", Texts.persian, chosen == 1 ? UiColors.accent : UiColors.control, new Vector2(200f, 100f), new Vector2(330f, y), fontSize: 40f);
        y -= 160f;
        Caption(card.node, "Motion Caption", Texts.reducedMotion, y);
        panel.reducedMotion = Switch(card.node, "Reduced Motion", y);
        y -= 160f;
        Caption(card.node, "Contrast Caption", Texts.highContrast, y);
        panel.highContrast = Switch(card.node, "High Contrast", y);

        var done = UiKit.TextButton(card.node, "OK", Texts.ok, UiColors.go, new Vector2(360f, 130f), new Vector2(0f, -560f), UiTextures.check);
        done.onClick += done.node.AddComponent<Dialog>().Close;
        panel.firstFocus = panel.musicVolume;
        // Must stay last: by now the player settings and the controls are assigned. A control
        // created after this call would still be null while Bind runs.
        panel.Bind();
        return panel;
    }

    // A dialog whose animations run by the real clock, so it opens while the game stands still.
    private static (Node node, T panel) RealTimeDialog<T>(Node panels, string name, string title)
        where T : AnimatedPanel, new()
    {
        var node = UiKit.Stretch(panels, name).node;
        var panel = UiKit.Panel<T>(node, title, dialog: true);
        // Relies on UiKit.Panel having put an Animator on the node; without one this line throws.
        // With scaled time, the opening animation would not advance while the game is paused.
        node.GetComponent<Animator>()!.unscaledTime = true;
        return (node, panel);
    }

    /// <summary>
    /// The box spans -420 to -20, so the caption starts at the same edge in every row and ends
    /// before the controls, which begin at 10 or further right.
    /// </summary>
    private static void Caption(Node card, string name, Words words, float y) =>
        UiKit.Text(card, name, words, 38f, UiColors.text, new Vector2(-220f, y), new Vector2(400f, 110f), TextAlignment.MiddleLeft);

    /// <summary>A draggable bar with a knob, and its value beside it through a <see cref="SliderHelper"/>.</summary>
    private static Slider Volume(Node card, string name, float y)
    {
        var slider = UiKit.Bar(card, name, UiColors.well, UiColors.accent, new Vector2(290f, 44f), new Vector2(165f, y));
        // The same bar serves as a plain gauge on the HUD. Here it must respond to dragging, so it
        // is made interactable and its image is made to catch presses; it needs both.
        slider.interactable = true;
        slider.GetComponent<Image>()!.raycastTarget = true;
        var knob = UiKit.Box(slider.node, "Knob", Color.white, new Vector2(64f, 64f), Vector2.Zero);
        knob.sprite = UiTextures.disc;
        knob.type = ImageType.Simple;
        knob.raycastTarget = false;
        // From here the slider places the knob to match its value, so the zero position given
        // above is only a start.
        slider.handleRect = knob.rectTransform;
        var value = UiKit.Value(card, name + " Value", 36f, UiColors.muted, new Vector2(375f, y), new Vector2(90f, 60f));
        var helper = slider.node.AddComponent<SliderHelper>();
        helper.text = value;
        helper.round = 10f;
        // Set after the handle and the helper are ready, so that a change finds both in place.
        // Full volume is just the starting value, given before the panel is bound.
        slider.value = 1f;
        return slider;
    }

    /// <summary>An on/off switch: a pill whose knob stands at the end of "on" (the left in Persian) while on.</summary>
    private static Toggle Switch(Node card, string name, float y)
    {
        var back = UiKit.Box(card, name, UiColors.control, new Vector2(170f, 90f), new Vector2(300f, y));
        var on = UiKit.Box(back.node, "On", UiColors.go, new Vector2(170f, 90f), Vector2.Zero);
        on.raycastTarget = false;
        // There are two fixed knobs instead of one that moves. At 40 or -40 with a width of 70, a
        // knob's outer edge is at 75, which leaves a margin of 10 inside the pill's half width of
        // 85.
        Image Knob(string knobName, Color color, float x)
        {
            var knob = UiKit.Box(back.node, knobName, color, new Vector2(70f, 70f), new Vector2(x, 0f));
            knob.sprite = UiTextures.disc;
            knob.type = ImageType.Simple;
            knob.raycastTarget = false;
            return knob;
        }

        var knobOn = Knob("Knob On", Color.white, 40f);
        var knobOff = Knob("Knob Off", UiColors.muted, -40f);
        var toggle = back.node.AddComponent<Toggle>();
        toggle.graphic = on;
        // Starts the switch off without raising a change, so building the panel cannot be taken
        // for a choice by the player.
        toggle.SetIsOnWithoutNotify(false);
        var helper = back.node.AddComponent<ToggleHelper>();
        // The helper gets one knob for each state, so the pair must be registered on opposite
        // lists or both would show together.
        helper.on.Add(knobOn.node);
        helper.notOn.Add(knobOff.node);
        return toggle;
    }
}
