/*
 * Checks which control receives a press and what follows until the release. Tests stack buttons,
 * images, groups and canvases, send pointer input through UiFixture, and compare one ordered log
 * that the buttons and PointerRecorder write to. The rules that emerge are that the topmost hit
 * graphic decides the target, the target is fixed at the press, and a click also needs the release
 * to be over it. Presses that hit no graphic are reported separately by the input system as field
 * presses. Later tests cover rotation, viewport scale and handlers that throw.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> log = [];

    /// <summary>Records every pointer event its node's control receives.</summary>
    private sealed class PointerRecorder : Component, IPointerHandler
    {
        /// <summary>
        /// Tests replace this list with their own log, so these entries interleave with the
        /// button's and reveal the delivery order.
        /// </summary>
        public List<string> log = [];

        public void OnPointerDown(UiPointerEvent pointer) => log.Add($"down {pointer.canvasPosition.X}");

        public void OnDrag(UiPointerEvent pointer) => log.Add($"drag {pointer.canvasPosition.X}");

        public void OnPointerUp(UiPointerEvent pointer) => log.Add($"up {pointer.canvasPosition.X}");

        public void OnPointerClick(UiPointerEvent pointer) => log.Add($"click {pointer.canvasPosition.X}");
    }

    /// <summary>
    /// The buttons overlap from 200 to 400 on both axes. The tap at 250 lies in both and goes to
    /// the later sibling; the tap at 150 lies in "Under" alone.
    /// </summary>
    [Fact]
    public void Press_GoesToTheTopmostControlOnly_LaterSiblingsOnTop()
    {
        ui.AddButton("Under", 100, 100, 300, 300, log);
        ui.AddButton("Over", 200, 200, 300, 300, log);

        ui.Tap(250, 250);
        ui.Tap(150, 150);

        Assert.Equal(["Over.down", "Over.up", "Over.click", "Under.down", "Under.up", "Under.click"], log);
    }

    [Fact]
    public void HigherSortingOrderCanvas_IsHitFirst_WhateverTheHierarchyOrder()
    {
        var later = ui.AddCanvas("Later, lower", -1);
        var earlier = ui.AddCanvas("Earliest of the two, higher", 5);
        // Moved to the front of the hierarchy, this canvas would be the lowest if sibling order
        // decided. Its sorting order of 5 must win instead.
        earlier.transform.SetAsFirstSibling();
        ui.AddButton("Low", 0, 0, 500, 500, log, later.node);
        ui.AddButton("High", 0, 0, 500, 500, log, earlier.node);
        ui.AddButton("Middle", 0, 0, 500, 500, log);

        ui.Tap(10, 10);

        Assert.Equal(["High.down", "High.up", "High.click"], log);
    }

    [Fact]
    public void CanvasBelowAnotherCanvasesNode_SortsOnItsOwn()
    {
        ui.AddButton("Outer", 0, 0, 500, 500, log);

        // Later in the outer canvas's hierarchy, so on top of "Outer" if it were part of that canvas.
        var nested = new Node("Nested canvas", ui.canvas.transform).AddComponent<Canvas>();
        // Sorting order -1 puts the nested canvas below the one that contains it, which would be
        // impossible if it took its place from the outer hierarchy.
        nested.sortingOrder = -1;
        ui.AddButton("Nested", 0, 0, 500, 500, log, nested.node);

        ui.Tap(10, 10);

        Assert.Equal(["Outer.down", "Outer.up", "Outer.click"], log);
    }

    /// <summary>
    /// Each name selects one way, in the switch below, to make the cover unhittable. A name without
    /// a matching case would leave the cover in place and fail the test.
    /// </summary>
    public static TheoryData<string> HiddenCovers => ["inactive", "inactive parent", "graphic disabled", "not a raycast target", "group lets presses through", "canvas disabled"];

    [Theory]
    [MemberData(nameof(HiddenCovers))]
    public void CoverThatCannotBeHit_LetsThePressThrough(string how)
    {
        var second = ui.AddCanvas("Top canvas", 1);
        ui.AddButton("Under", 0, 0, 400, 400, log);
        var holder = ui.AddRect("Holder", 0, 0, 400, 400, second.node);
        var cover = ui.AddButton("Cover", 0, 0, 400, 400, log, holder.node);
        switch (how)
        {
            case "inactive":
                cover.node.SetActive(false);
                break;
            case "inactive parent":
                holder.node.SetActive(false);
                break;
            case "graphic disabled":
                cover.GetComponent<Image>()!.enabled = false;
                break;
            case "not a raycast target":
                cover.GetComponent<Image>()!.raycastTarget = false;
                break;
            case "group lets presses through":
                // The group sits on the holder, not on the cover, so the setting has to reach down
                // to descendants.
                holder.node.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "canvas disabled":
                second.enabled = false;
                break;
        }

        ui.Tap(200, 200);

        Assert.Equal(["Under.down", "Under.up", "Under.click"], log);
    }

    /// <summary>
    /// The backdrop is a later sibling covering the full 1080 × 1920 area, so it takes the press
    /// although it has no control. Neither the button behind it nor the field-press event may then
    /// see it.
    /// </summary>
    [Fact]
    public void GraphicWithoutControl_SwallowsThePress_AndIsNotAFieldPress()
    {
        ui.AddButton("Behind", 0, 0, 400, 400, log);
        ui.AddImage("Backdrop", 0, 0, 1080, 1920);
        var fieldPresses = new List<Vector2>();
        ui.input.onFieldPress += fieldPresses.Add;

        ui.Down(200, 200);

        // Read before the release, because pressedNothing describes only the frame of the press
        // and would be false by then in either case.
        Assert.False(ui.input.pressedNothing);
        ui.Up(200, 200);
        Assert.Empty(log);
        Assert.Empty(fieldPresses);
    }

    [Fact]
    public void PressOnNothing_IsAFieldPressForThatFrameOnly()
    {
        ui.AddButton("Button", 0, 0, 100, 100, log);
        var fieldPresses = new List<Vector2>();
        ui.input.onFieldPress += fieldPresses.Add;

        ui.Down(500, 700);
        bool duringPress = ui.input.pressedNothing;
        // Runs one more frame with the pointer still down, to show that the flag follows the
        // moment of pressing and not the held state.
        ui.host.Step(1f / 60f);
        bool nextFrame = ui.input.pressedNothing;
        ui.Up(500, 700);
        ui.Tap(50, 50);

        Assert.Equal((true, false), (duringPress, nextFrame));
        Assert.Equal([new Vector2(500, 700)], fieldPresses);
        Assert.False(ui.input.pressedNothing);
    }

    /// <summary>
    /// The press at (500, 500) hits nothing, so there is no target, and moving onto the button
    /// later does not create one.
    /// </summary>
    [Fact]
    public void PressElsewhere_ThenReleaseOnButton_DeliversNothingToIt()
    {
        ui.AddButton("Button", 0, 0, 100, 100, log);

        ui.Down(500, 500);
        ui.Move(50, 50);
        ui.Up(50, 50);

        Assert.Empty(log);
    }

    /// <summary>
    /// Up goes to the pressed control wherever the pointer is, so it can leave its held state.
    /// "Other" gets nothing, although the release is over it.
    /// </summary>
    [Fact]
    public void PressOnButton_ReleasedElsewhere_DeliversUpButNoClick()
    {
        ui.AddButton("Button", 0, 0, 100, 100, log);
        ui.AddButton("Other", 500, 500, 100, 100, log);

        ui.Down(50, 50);
        ui.Move(550, 550);
        ui.Up(550, 550);

        Assert.Equal(["Button.down", "Button.up"], log);
    }

    /// <summary>
    /// Only the release position counts for a click; leaving the button on the way does not cancel
    /// it.
    /// </summary>
    [Fact]
    public void PressOnButton_LeftAndBroughtBack_Clicks()
    {
        ui.AddButton("Button", 0, 0, 100, 100, log);

        ui.Down(50, 50);
        ui.Move(800, 800);
        ui.Move(60, 60);
        ui.Up(60, 60);

        Assert.Equal(["Button.down", "Button.up", "Button.click"], log);
    }

    /// <summary>
    /// A control that received the down must receive the matching up even if disabled in between.
    /// The tap afterwards adds nothing, because a new press finds the button not interactable.
    /// </summary>
    [Fact]
    public void ButtonMadeNonInteractableWhileHeld_StillGetsItsUp_ButNoClick()
    {
        var button = ui.AddButton("Button", 0, 0, 100, 100, log);

        ui.Down(50, 50);
        button.interactable = false;
        ui.Up(50, 50);
        ui.Tap(50, 50);

        Assert.Equal(["Button.down", "Button.up"], log);
    }

    [Fact]
    public void PressOnAChildGraphic_ReachesTheControlAbove_AndEveryHandlerOnItsNode()
    {
        var button = ui.AddButton("Button", 0, 0, 200, 200, log);
        var recorder = button.node.AddComponent<PointerRecorder>();
        recorder.log = log;
        // The icon covers 50 to 150 and is hit first at (100, 100). It has no control, so the
        // search goes up to the button's node.
        ui.AddImage("Icon", 50, 50, 100, 100, button.node);

        ui.Down(100, 100);
        ui.Move(120, 100);
        ui.Up(130, 100);

        // Both handlers get a phase before the next phase begins, hence "Button.up", "up 130" and
        // only then "Button.click".
        Assert.Equal(["Button.down", "down 100", "drag 120", "Button.up", "up 130", "Button.click", "click 130"], log);
    }

    [Fact]
    public void ButtonTint_DarkensWhileHeld_AndGreysWhenNotInteractable()
    {
        var button = ui.AddButton("Button", 0, 0, 100, 100, log);
        var image = button.GetComponent<Image>()!;

        ui.Down(50, 50);
        var held = image.tint;
        ui.Up(500, 500);
        var released = image.tint;
        button.interactable = false;
        // A frame has to run after the change before the disabled tint is read.
        ui.host.Step(1f / 60f);

        Assert.Equal((button.pressedColor, button.normalColor, button.disabledColor), (held, released, image.tint));
    }

    /// <summary>
    /// Turning off interactable differs from turning off blocksRaycasts: the group's graphics are
    /// still hit, so the press stops there and "Behind" stays silent.
    /// </summary>
    [Fact]
    public void NonInteractableGroup_SilencesItsControls_ButStillCatchesThePress()
    {
        ui.AddButton("Behind", 0, 0, 400, 400, log);
        var group = ui.AddRect("Group", 0, 0, 400, 400);
        group.node.AddComponent<CanvasGroup>().interactable = false;
        ui.AddButton("Silenced", 0, 0, 400, 400, log, group.node);

        ui.Tap(200, 200);

        Assert.Empty(log);
    }

    /// <summary>
    /// The 200 × 50 rect is centred at (540, 960). After a quarter turn it spans x 515 to 565 and y
    /// 860 to 1060. The first two points would miss the unturned rect and the last two would hit
    /// it, so ignoring the rotation fails all four rows.
    /// </summary>
    public static TheoryData<float, float, bool> RotatedPoints => new()
    {
        { 540, 1040, true },
        { 540, 870, true },
        { 620, 960, false },
        { 460, 960, false },
    };

    [Theory]
    [MemberData(nameof(RotatedPoints))]
    public void HitTest_FollowsTheRectsRotation(float x, float y, bool hits)
    {
        var rect = ui.AddRect("Turned", 0, 0, 200, 50);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.transform.localRotation = 90f;
        var button = rect.node.AddComponent<Image>().node.AddComponent<Button>();
        button.onClick += () => log.Add("click");

        ui.Tap(x, y);

        Assert.Equal(hits, log.Count == 1);
    }

    /// <summary>
    /// At 540 × 960 the scale is 0.5, so the button of 100 units is 50 pixels wide and 45 hits
    /// while 55 misses. At 2160 × 3840 the scale is 2 and the edge lies at 200 pixels.
    /// </summary>
    public static TheoryData<int, int, float, float, bool> ScaledPoints => new()
    {
        { 540, 960, 45, 45, true },
        { 540, 960, 55, 55, false },
        { 2160, 3840, 190, 190, true },
        { 2160, 3840, 210, 30, false },
    };

    [Theory]
    [MemberData(nameof(ScaledPoints))]
    public void HitTest_FollowsTheScaledViewport(int width, int height, float x, float y, bool hits)
    {
        var scaled = new UiFixture(width, height);
        scaled.AddButton("Button", 0, 0, 100, 100, log);

        scaled.Tap(x, y);

        Assert.Equal(hits, log.Contains("Button.click"));
    }

    [Fact]
    [AllowLoggedErrors]
    public void HandlerThatThrows_IsLogged_AndTheOthersOnItsNodeStillRun()
    {
        var button = ui.AddButton("Button", 0, 0, 100, 100, log);
        // Added after the logging handler from AddButton, so "Button.down" is written before the
        // exception. The recorder must still get its down, and the button its up and click.
        button.onPress += () => throw new InvalidOperationException("broken");
        button.node.AddComponent<PointerRecorder>().log = log;
        using var capture = Log.Capture();

        ui.Tap(50, 50);

        Assert.Equal(["Button.down", "down 50", "Button.up", "up 50", "Button.click", "click 50"], log);
        // The message has to name both the failing method and the node's path, so that the broken
        // handler can be found from the log.
        Assert.Contains(capture.Errors, e => e.Message.Contains("Button.OnPointerDown") && e.Message.Contains("ui:Canvas/Button"));
    }
}
