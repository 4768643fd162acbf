/*
 * Checks how sliders and toggles turn pointer input into values, notifications and visible state.
 * The tests build a control through a shared UiFixture, drive it with simulated presses, moves and
 * releases in canvas units, then compare its value, its change events and its child graphics.
 * xUnit makes a new instance of the class for each test, so the fixture's canvas and pointer state
 * start fresh. Handlers are attached before the input under test, because the recorded lists must
 * hold the exact sequence of changes.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public class ControlTests
{
    private readonly UiFixture ui = new();

    /// <summary>A slider 1000 units wide from x 40, with a fill and a handle.</summary>
    private Slider AddSlider(float min = 0f, float max = 1f)
    {
        var back = ui.AddImage("Slider", 40, 100, 1000, 40);
        var fill = ui.AddRect("Fill", 0, 0, 0, 0, back.node);
        // With zero size, the fill's extent comes from its anchors alone. The slider moves
        // anchorMax.X with the normalized value, while Y stays 1 to span the full height.
        fill.anchorMax = Vector2.One;
        var handle = ui.AddRect("Handle", 0, 0, 30, 0, back.node);
        handle.pivot = new Vector2(0.5f, 0f);
        var slider = back.node.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>
    /// The slider starts at x 40 and is 1000 wide, so x 290 gives (290 - 40) / 1000 = 0.25 and x
    /// 790 gives 0.75, even with y far off the bar. At x 1500 the value clamps to 1, and the move
    /// after the release changes nothing. The handle is 30 wide with a centred pivot, so its middle
    /// is at canvasRect.x + 15.
    /// </summary>
    [Fact]
    public void SliderDrag_SetsTheValueFromThePointer_ClampedToTheRange_AndMovesFillAndHandle()
    {
        var slider = AddSlider();
        var changes = new List<float>();
        slider.onValueChanged += changes.Add;

        ui.Down(290, 120);
        ui.Move(790, 500);
        float dragged = slider.value;
        ui.Move(1500, 120);
        ui.Up(1500, 120);
        ui.Move(40, 120);

        Assert.Equal(0.75f, dragged, 5);
        Assert.Equal([0.25f, 0.75f, 1f], changes);
        Assert.Equal(new Vector2(1f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(1040f, slider.handleRect!.canvasRect.x + 15f, 3);
    }

    [Fact]
    public void Slider_MapsThePointerIntoItsOwnRange()
    {
        var slider = AddSlider(10f, 20f);

        // A quarter of the way along the range 10 to 20 is 10 + 0.25 × 10 = 12.5.
        ui.Down(290, 120);

        Assert.Equal(12.5f, slider.value, 4);
        Assert.Equal(0.25f, slider.normalizedValue, 4);
        Assert.Equal(0.25f, slider.fillRect!.anchorMax.X, 4);
    }

    [Fact]
    public void Slider_SetWithoutNotify_MovesTheFillSilently_AndValuesStayInRange()
    {
        var slider = AddSlider();
        var changes = new List<float>();
        slider.onValueChanged += changes.Add;

        slider.SetValueWithoutNotify(0.4f);
        float silent = slider.fillRect!.anchorMax.X;
        slider.value = 7f;
        // Both 7 and 3 clamp to 1, so the second assignment leaves the value as it was and must
        // not notify again.
        slider.value = 3f;

        Assert.Equal(0.4f, silent, 5);
        Assert.Equal([1f], changes);
    }

    [Fact]
    public void NonInteractableSlider_IgnoresThePointer()
    {
        var slider = AddSlider();
        slider.interactable = false;

        ui.Down(290, 120);
        ui.Move(790, 120);

        Assert.Equal(0f, slider.value);
    }

    private (Toggle toggle, Image check) AddToggle()
    {
        var box = ui.AddImage("Toggle", 0, 0, 100, 100);
        var check = ui.AddImage("Check", 25, 25, 50, 50, box.node);
        var toggle = box.node.AddComponent<Toggle>();
        toggle.graphic = check;
        return (toggle, check);
    }

    /// <summary>
    /// A click needs both press and release over the toggle. The toggle starts on, so the first tap
    /// gives false, the two half-finished gestures give nothing and the last tap gives true.
    /// </summary>
    [Fact]
    public void ToggleClick_FlipsAndNotifies_OnlyForAReleaseOverIt()
    {
        var (toggle, check) = AddToggle();
        var changes = new List<bool>();
        toggle.onValueChanged += changes.Add;

        ui.Tap(50, 50);
        bool shownAfterFirst = check.enabled;
        ui.Down(50, 50);
        ui.Up(500, 500);
        ui.Down(500, 500);
        ui.Up(50, 50);
        ui.Tap(40, 40);

        Assert.Equal([false, true], changes);
        Assert.False(shownAfterFirst);
        Assert.True(check.enabled);
    }

    [Fact]
    public void Toggle_SetWithoutNotify_UpdatesTheCheckmarkSilently()
    {
        var (toggle, check) = AddToggle();
        var changes = new List<bool>();
        toggle.onValueChanged += changes.Add;

        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal((false, false), (toggle.isOn, check.enabled));
        Assert.Empty(changes);
    }

    [Fact]
    public void ToggleInANonInteractableGroup_IgnoresClicks()
    {
        var (toggle, _) = AddToggle();
        ui.canvas.node.AddComponent<CanvasGroup>().interactable = false;

        ui.Tap(50, 50);
        // Calling Click directly skips pointer routing, so this shows that the toggle itself
        // honours the group's state.
        toggle.Click();

        Assert.True(toggle.isOn);
    }
}
