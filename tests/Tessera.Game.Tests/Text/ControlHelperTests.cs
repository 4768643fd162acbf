/*
 * Checks the helper components that wrap an input field and a dropdown: a write through the plain
 * property raises the control's change event, and the WithoutNotify methods stay silent. Listeners
 * on the controls append to the heard list, which the tests compare with the expected
 * notifications. xUnit creates the class anew for each test, so scene and list start empty.
 */
using Tessera.Engine.UI;
using Tessera.Game;
using Tessera.Game.Tests.Presentation;

namespace Tessera.Game.Tests.Text;

public class ControlHelperTests
{
    private readonly TextScene ui = new();
    private readonly List<string> heard = [];

    private Dropdown AddDropdown(params string[] options)
    {
        var dropdown = ui.AddRect("Dropdown", 100, 100, 600, 100).node.AddComponent<Dropdown>();
        dropdown.AddOptions([.. options]);
        // Subscribed after the options are in, so filling the list cannot leave an entry in heard.
        dropdown.onValueChanged += i => heard.Add($"changed {i}");
        return dropdown;
    }

    [Fact]
    public void InputFieldHelper_WritesNotifyTheFieldsListeners_WithoutNotifyDoesNot()
    {
        var field = ui.AddRect("Name", 0, 0, 400, 100).node.AddComponent<InputField>();
        field.onValueChanged += heard.Add;
        var helper = field.node.AddComponent<InputFieldHelper>();

        helper.text = "Sara";
        helper.SetTextWithoutNotify("Ali");

        Assert.Equal("Ali", helper.text);
        Assert.Same(field, helper._inputField);
        Assert.Equal(["Sara"], heard);
    }

    [Fact]
    public void InputFieldHelper_KeepsAFieldSetInTheScene_OverOneOnItsOwnNode()
    {
        var own = ui.AddRect("Own", 0, 0, 400, 100).node.AddComponent<InputField>();
        var elsewhere = ui.AddRect("Elsewhere", 0, 200, 400, 100).node.AddComponent<InputField>();
        var helper = own.node.AddComponent<InputFieldHelper>();
        // Assigned before the helper is first used; the look-up on its own node must not replace a
        // reference that is already set.
        helper._inputField = elsewhere;

        helper.text = "x";

        Assert.Equal("x", elsewhere.text);
        Assert.Equal(string.Empty, own.text);
    }

    /// <summary>
    /// Each row gives the values, the index before, the expected texts and the index after. An
    /// index past the end drops to the last option, so 4 with two values becomes 1, and an empty
    /// sequence gives 0.
    /// </summary>
    public static TheoryData<object[], int, string[], int> Setups => new()
    {
        { [], 1, [], 0 },
        { ["a", "b", "c"], 1, ["a", "b", "c"], 1 },
        { [10, 20, 30], 2, ["10", "20", "30"], 2 },
        { [1.5f, 2.25], 4, ["1,5", "2,25"], 1 },
        { [true], 0, ["True"], 0 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void DropdownHelperSetup_ReplacesTheOptionsByTheSequencesTexts_KeepsTheIndex_AndNotifiesNothing(
        object[] values, int selectedBefore, string[] texts, int selectedAfter)
    {
        // Shows that numbers are formatted by the current culture: 1.5 has to appear as "1,5".
        using var culture = new CultureScope(CultureScope.DecimalComma);
        var dropdown = AddDropdown("x", "y", "z", "w", "v");
        dropdown.SetValueWithoutNotify(selectedBefore);
        var helper = dropdown.node.AddComponent<DropdownHelper>();

        helper.Setup(values);

        Assert.Equal(texts, dropdown.options.Select(o => o.text));
        Assert.Equal(selectedAfter, helper.value);
        Assert.Empty(heard);
    }

    [Fact]
    public void DropdownHelperValue_NotifiesThroughTheDropdown_WithoutNotifyDoesNot()
    {
        var helper = AddDropdown("a", "b", "c").node.AddComponent<DropdownHelper>();

        helper.value = 2;
        helper.SetValueWithoutNotify(0);
        // The value is already 0 from the silent write above, so this write changes nothing and
        // raises no event.
        helper.value = 0;

        Assert.Equal(0, helper.dropdown!.value);
        Assert.Equal(["changed 2"], heard);
    }
}
