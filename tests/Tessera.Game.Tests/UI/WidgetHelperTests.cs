/*
 * Tests three small widget helpers on a bare text scene instead of the real game: a slider's
 * readout and value panel, the nodes that follow a toggle, and a button's pressed look and sound.
 * Each test builds its widget under ui, steps it with Frame or presses it with Pointer, and reads
 * the result off the nodes. For buttons there are two separate records: ui.audio.Played holds the
 * sounds, and log holds the clicks raised by the button's own onClick.
 */
using System.Numerics;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game;
using Tessera.Game.Tests.Presentation;
using Tessera.Game.Tests.Text;

namespace Tessera.Game.Tests.UI;

public class WidgetHelperTests
{
    /// <summary>
    /// 441 samples at 44100 a second make 10 ms of silence; the tests only look at the clip's name.
    /// </summary>
    private static readonly AudioClip Click = AudioClip.Create("click", new short[441], 1, 44100);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the scene and the log start
    /// empty every time.
    /// </summary>
    private readonly TextScene ui = new();
    private readonly List<string> log = [];

    /// <summary>
    /// The readout is value × round, rounded half to even, then divided by round. 0.125 × 100 =
    /// 12.5 goes to the even 12 and shows 0.12, while 0.135 × 100 = 13.5 goes to 14 and shows 0.14.
    /// No trailing zeros are kept: 0.999 becomes 100 / 100 and shows 1.
    /// </summary>
    public static TheoryData<float, float, string> Readouts => new()
    {
        { 0.4567f, 100f, "0.46" },
        { 0.125f, 100f, "0.12" },
        { 0.135f, 100f, "0.14" },
        { 1f, 100f, "1" },
        { 0f, 100f, "0" },
        { 0.25f, 10f, "0.2" },
        { 0.35f, 10f, "0.4" },
        { 0.999f, 100f, "1" },
        { 0.5f, 1f, "0" },
        { 1.5f, 1f, "2" },
    };

    [Theory]
    [MemberData(nameof(Readouts))]
    public void SliderHelper_ShowsTheValueRoundedHalfToEven_AsAPlainDecimal_WhateverTheNumberFormat(float value, float round, string shown)
    {
        // With a decimal comma as the current format, a readout made with the current culture
        // would show 0,46 and fail.
        using var culture = new CultureScope(CultureScope.DecimalComma);
        var slider = ui.AddRect("Volume", 0, 0, 400, 50).node.AddComponent<Slider>();
        // Makes room for the row with 1.5.
        slider.maxValue = 2f;
        var helper = slider.node.AddComponent<SliderHelper>();
        helper.text = ui.AddText("Readout");
        helper.round = round;
        // Raises no change event, so the helper has to read the slider's value by itself.
        slider.SetValueWithoutNotify(value);

        ui.Frame();

        Assert.Equal(shown, helper.text.text);
    }

    [Fact]
    public void SliderHelper_FollowsTheSliderEachFrame_ThroughTheHelpersListeners()
    {
        var slider = ui.AddRect("Volume", 0, 0, 400, 50).node.AddComponent<Slider>();
        var helper = slider.node.AddComponent<SliderHelper>();
        helper.text = ui.AddText("Readout");
        helper.text.node.AddComponent<TextFa>();
        ui.Frame();

        slider.value = 0.75f;
        ui.Frame();

        // 0.75 in Persian digits: the TextFa on the readout converts what the helper writes.
        Assert.Equal("\u06F0.\u06F7\u06F5", helper.text.text);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void SliderHelperSetActive_ShowsThePanelOnlyWhenAllowed(bool allowed, bool asked, bool shown)
    {
        var helper = ui.AddRect("Volume", 0, 0, 400, 50).node.AddComponent<SliderHelper>();
        helper.panel = new Node("Value panel", ui.canvas.transform);
        // Starts in the opposite state, so a call that does nothing fails. When the panel is not
        // allowed, it must even be switched off if it was showing.
        helper.panel.SetActive(!shown);
        helper.active = allowed;

        helper.SetActive(asked);

        Assert.Equal(shown, helper.panel.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ToggleHelper_FollowsAToggleSetWithoutItsEvent_WithinAFrame(bool isOn)
    {
        var toggle = ui.AddRect("Music", 0, 0, 100, 100).node.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(!isOn);
        var helper = toggle.node.AddComponent<ToggleHelper>();
        helper.on = [new Node("On icon", ui.canvas.transform), new Node("On label", ui.canvas.transform)];
        helper.notOn = [new Node("Off icon", ui.canvas.transform)];
        ui.Frame();

        // The first frame has already shown the opposite state; with no event raised now, the
        // helper must notice the change by looking at the toggle.
        toggle.SetIsOnWithoutNotify(isOn);
        ui.Frame();

        Assert.All(helper.on, n => Assert.Equal(isOn, n.activeSelf));
        Assert.All(helper.notOn, n => Assert.Equal(!isOn, n.activeSelf));
    }

    /// <summary>A button at (100, 100) 400 × 200 with an image showing "Idle" and a helper with one pressed-only object.</summary>
    private ButtonHelper AddButton(bool withPressedPicture)
    {
        var rect = ui.AddRect("Play", 100, 100, 400, 200);
        rect.node.AddComponent<Image>().sprite = Picture("Idle");
        var button = rect.node.AddComponent<Button>();
        button.onClick += () => log.Add("click");
        var helper = rect.node.AddComponent<ButtonHelper>();
        // With no pressed picture the image keeps "Idle" while held, and only the glow shows the
        // press.
        helper.clicked = withPressedPicture ? Picture("Pressed") : null;
        var glow = new Node("Glow", rect.transform);
        glow.SetActive(false);
        helper.clickedObjects = [glow];
        // The source has a node of its own outside the button, so it stays active when the button
        // is switched off.
        helper.audioSource = new Node("Click sound", ui.scene).AddComponent<AudioSource>();
        helper.audioSource.clip = Click;
        return helper;
    }

    private static Sprite Picture(string name) => Sprite.Create(new Texture(4, 4, name), 1f);

    private static string Shown(ButtonHelper helper) => helper.GetComponent<Image>()!.sprite!.texture.name;

    /// <summary>
    /// The button covers x 100 to 500 and y 100 to 300, so (300, 200) releases on it and (900,
    /// 1500) far off it. Released outside, the button raises no click of its own, hence the empty
    /// lists.
    /// </summary>
    public static TheoryData<bool, Vector2, string, string[]> Presses => new()
    {
        { true, new Vector2(300, 200), "Pressed", ["click"] },
        { false, new Vector2(300, 200), "Idle", ["click"] },
        { true, new Vector2(900, 1500), "Pressed", [] },
        { false, new Vector2(900, 1500), "Idle", [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ButtonHelper_ShowsThePressedLookWhileHeld_AndEveryReleaseRestoresItAndClicks(
        bool withPressedPicture, Vector2 releaseAt, string whileHeld, string[] clicks)
    {
        var helper = AddButton(withPressedPicture);
        var rect = helper.GetComponent<RectTransform>()!;

        ui.Pointer(down: true, rect);
        // The held look is read into locals before the release, which restores it.
        string heldPicture = Shown(helper);
        bool glowWhileHeld = helper.clickedObjects[0].activeSelf;
        ui.host.Input.QueuePointerMove(releaseAt);
        ui.Pointer(down: false, at: releaseAt);

        Assert.Equal(whileHeld, heldPicture);
        Assert.True(glowWhileHeld);
        Assert.Equal("Idle", Shown(helper));
        Assert.False(helper.clickedObjects[0].activeSelf);
        // The helper's sound is expected in all four rows, also when the pointer is released off
        // the button and log stays empty.
        Assert.Equal(["click"], ui.audio.Played.Select(p => p.ClipName));
        Assert.Equal(clicks, log);
    }

    [Fact]
    public void ButtonHelper_OnAButtonThatIsNotInteractable_ChangesNothing()
    {
        // Given a pressed picture, so that a wrong reaction would be visible in the image.
        var helper = AddButton(withPressedPicture: true);
        helper.GetComponent<Button>()!.interactable = false;
        var rect = helper.GetComponent<RectTransform>()!;

        ui.Pointer(down: true, rect);
        string heldPicture = Shown(helper);
        ui.Pointer(down: false, rect);

        Assert.Equal("Idle", heldPicture);
        Assert.False(helper.clickedObjects[0].activeSelf);
        Assert.Empty(ui.audio.Played);
    }

    [Fact]
    public void ButtonHelper_DeactivatedWhileHeld_RestoresTheLookAtOnce_AndStaysQuiet()
    {
        var helper = AddButton(withPressedPicture: true);
        var rect = helper.GetComponent<RectTransform>()!;
        ui.Pointer(down: true, rect);

        // The release comes while the button is inactive, so the look has to be restored by the
        // switching off or on, not by the release, and none of these steps may play the sound.
        helper.node.SetActive(false);
        ui.Pointer(down: false, rect);
        helper.node.SetActive(true);

        Assert.Equal("Idle", Shown(helper));
        Assert.False(helper.clickedObjects[0].activeSelf);
        Assert.Empty(ui.audio.Played);
    }
}
