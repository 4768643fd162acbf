/*
 * Checks a dropdown's whole cycle: opening its list, choosing a row, closing without a choice, and
 * keeping value, caption and options consistent. AddDropdown builds the control and routes its
 * change events into the shared changes list, so an empty list proves that an action was silent.
 * Tests open the list with a tap at (400, 1050), the middle of the control, and only then may
 * TapRow be used, since it reads the open list's rows. The default fixture maps canvas units to
 * pixels one to one, so the same numbers serve as tap positions.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public class DropdownTests
{
    private readonly UiFixture ui = new();
    private readonly List<int> changes = [];

    /// <summary>A dropdown at (100, 1000) 600 × 100 with a caption label and the options given.</summary>
    private Dropdown AddDropdown(params string[] texts)
    {
        var back = ui.AddImage("Dropdown", 100, 1000, 600, 100);
        // The caption label is in place before the Dropdown is added and is not assigned to it;
        // tests reach it through captionText, which the component fills in itself.
        ui.AddRect("Caption", 0, 0, 600, 100, back.node).node.AddComponent<Label>();
        var dropdown = back.node.AddComponent<Dropdown>();
        dropdown.AddOptions([.. texts]);
        dropdown.onValueChanged += changes.Add;
        return dropdown;
    }

    /// <summary>
    /// Requires an open list, because listNode is dereferenced without a check. The tap goes to the
    /// centre of the row's pixel rect, so it follows the row wherever the list puts it.
    /// </summary>
    private void TapRow(Dropdown dropdown, int index)
    {
        var row = dropdown.listNode!.transform.GetChild(index).node.GetComponent<RectTransform>()!;
        var r = row.pixelRect;
        ui.Tap(r.x + (r.width / 2), r.y + (r.height / 2));
    }

    [Fact]
    public void Click_OpensOneRowPerOptionBelowTheControl_ARowClickSelectsAndCloses()
    {
        var dropdown = AddDropdown("Easy", "Normal", "Hard");
        // This canvas has sorting order 10 and its image covers the area below the control. The
        // row tap can only succeed if the open list is hit before that canvas.
        ui.AddImage("Image where the rows open", 0, 0, 1080, 1000, ui.AddCanvas("Canvas above", 10).node);

        ui.Tap(400, 1050);
        var rows = dropdown.listNode!.transform;
        var rowTexts = Enumerable.Range(0, rows.childCount)
            .Select(i => rows.GetChild(i).node.GetComponentInChildren<Label>()!.text).ToArray();
        var secondRow = rows.GetChild(1).node.GetComponent<RectTransform>()!.pixelRect;
        TapRow(dropdown, 2);

        Assert.Equal(["Easy", "Normal", "Hard"], rowTexts);
        // Rows hang down from the control's lower edge at y 1000, each 100 high, so the second row
        // spans y 800 to 900.
        Assert.Equal(new Vector4(100, 800, 600, 100), new Vector4(secondRow.x, secondRow.y, secondRow.width, secondRow.height));
        Assert.False(dropdown.isExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("Hard", dropdown.captionText!.text);
        Assert.Equal([2], changes);
    }

    /// <summary>
    /// The first point lies right of the control, which ends at x 700. The second is the control
    /// itself, where the press must close the list and not open it again.
    /// </summary>
    [Theory]
    [InlineData("outside the rows", 900f, 300f)]
    [InlineData("on the control again", 400f, 1050f)]
    public void PressThatIsNoRow_ClosesTheListUnchanged(string where, float x, float y)
    {
        var dropdown = AddDropdown("Easy", "Normal");

        ui.Tap(400, 1050);
        ui.Tap(x, y);

        Assert.False(dropdown.isExpanded, where);
        Assert.Equal(0, dropdown.value);
        Assert.Empty(changes);
    }

    [Fact]
    public void ChoosingTheSelectedRow_SendsNoChange()
    {
        var dropdown = AddDropdown("Easy", "Normal");
        dropdown.SetValueWithoutNotify(1);

        ui.Tap(400, 1050);
        TapRow(dropdown, 1);

        Assert.Equal(1, dropdown.value);
        Assert.Empty(changes);
    }

    /// <summary>
    /// Columns are the value asked for, the value kept and its caption. With three options the
    /// valid range is 0 to 2, so 7 becomes 2 and -3 becomes 0.
    /// </summary>
    public static TheoryData<int, int, string> Selections => new()
    {
        { 1, 1, "B" },
        { 7, 2, "C" },
        { -3, 0, "A" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Value_StaysWithinTheOptions_AndTheCaptionFollows(int asked, int selected, string caption)
    {
        var dropdown = AddDropdown("A", "B", "C");

        dropdown.value = asked;

        Assert.Equal(selected, dropdown.value);
        Assert.Equal(caption, dropdown.captionText!.text);
        // The dropdown starts at 0, so a request that ends up at 0 is no change and sends no
        // event.
        Assert.Equal(selected == 0 ? [] : new[] { selected }, changes);
    }

    [Fact]
    public void ClearOptions_EmptiesTheCaption_AndSelectsZeroSilently_AddOptionsAppends()
    {
        var dropdown = AddDropdown("A", "B", "C");
        dropdown.value = 2;
        // Drops the event from selecting 2, so that the final check covers only the clearing,
        // appending and silent selection below.
        changes.Clear();

        dropdown.ClearOptions();
        string cleared = dropdown.captionText!.text;
        dropdown.AddOptions([new OptionData("X")]);
        dropdown.AddOptions(["Y"]);
        dropdown.SetValueWithoutNotify(1);

        Assert.Equal(string.Empty, cleared);
        Assert.Equal(["X", "Y"], dropdown.options.Select(o => o.text));
        Assert.Equal("Y", dropdown.captionText.text);
        Assert.Empty(changes);
    }

    [Fact]
    public void Deactivating_ClosesTheList()
    {
        var dropdown = AddDropdown("A", "B");
        ui.Tap(400, 1050);
        // The node is kept from before the deactivation, so its destruction can be checked once
        // the dropdown has closed.
        var list = dropdown.listNode!;

        dropdown.node.SetActive(false);

        Assert.False(dropdown.isExpanded);
        Assert.True(list.IsDestroyed);
    }
}
