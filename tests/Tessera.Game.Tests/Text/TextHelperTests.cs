/*
 * Checks TextHelper, through which a label's text is written, and two components that hook into
 * it: TextFa shows Western digits as Persian ones, and TextGroup copies the text of a parent
 * helper. Setting text updates the label and then calls the onTextChanged listeners in order,
 * while SetTextWithoutCallback only updates the label. Components wake when they are added and
 * start on the next frame, so tests call ui.Frame() wherever a group must already be mirroring,
 * and leave it out to test the time before.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game;

namespace Tessera.Game.Tests.Text;

public class TextHelperTests
{
    private readonly TextScene ui = new();
    private readonly List<string> heard = [];

    /// <summary>
    /// The parent is set before the next frame, when the group starts and takes over the parent's
    /// text in place of "old".
    /// </summary>
    private TextGroup AddGroup(string name, TextHelper parent, bool persian = false, Node? under = null)
    {
        var helper = ui.AddText(name, "old", under);
        if (persian)
        {
            helper.node.AddComponent<TextFa>();
        }

        var group = helper.node.AddComponent<TextGroup>();
        group.parent = parent;
        return group;
    }

    [Fact]
    public void Write_ShowsTheText_ThenEveryListenerInOrderGetsTheStringAsSet_EvenTheSameStringAgain()
    {
        var helper = ui.AddText("Score");
        helper.onTextChanged.Add(t => heard.Add($"first {t}"));
        helper.onTextChanged.Add(t =>
        {
            heard.Add($"second saw {helper.text}");
            // Changes the label in the middle of the notification. The third listener must still
            // receive "12", and using the silent write keeps the listeners from being called
            // again.
            helper.SetTextWithoutCallback("rewritten");
        });
        helper.onTextChanged.Add(t => heard.Add($"third {t}"));

        helper.text = "12";
        helper.text = "12";

        Assert.Equal(["first 12", "second saw 12", "third 12", "first 12", "second saw 12", "third 12"], heard);
        Assert.Equal("rewritten", helper.text);
        Assert.Equal("rewritten", helper.GetComponent<Label>()!.text);
    }

    [Fact]
    public void SetTextWithoutCallback_ShowsTheText_AndNoListenerRuns_SoAGroupChildKeepsItsText()
    {
        var parent = ui.AddText("Parent", "a");
        var child = AddGroup("Child", parent).GetComponent<TextHelper>()!;
        // Lets the child start and copy "a"; without a working link, its unchanged text below
        // would prove nothing.
        ui.Frame();
        parent.onTextChanged.Add(heard.Add);

        parent.SetTextWithoutCallback("b");

        Assert.Equal("b", parent.text);
        Assert.Equal("a", child.text);
        Assert.Empty(heard);
    }

    [Fact]
    public void FreshHelper_HasOneSharedListenerThatDoesNothing()
    {
        var first = ui.AddText("First");
        var second = ui.AddText("Second");

        // A new helper's listener count therefore starts at one, not zero.
        Assert.Single(first.onTextChanged);
        Assert.Same(first.onTextChanged[0], second.onTextChanged[0]);
    }

    [Fact]
    public void LabelAddedAfterAFailedLookUp_IsFoundOnTheNextWrite()
    {
        var helper = ui.AddRect("Late label", 0, 0, 10, 10).node.AddComponent<TextHelper>();
        helper.onTextChanged.Add(heard.Add);

        // With no label the text is lost, yet nothing is thrown and the listeners still run. The
        // failed look-up must not be remembered, or the label added next would stay unused.
        helper.text = "lost";
        var label = helper.node.AddComponent<Label>();
        helper.text = "shown";

        Assert.Equal("shown", label.text);
        Assert.Equal(["lost", "shown"], heard);
    }

    /// <summary>
    /// Only Western digits change: Persian ones stay as written, and so does the Arabic-Indic 3
    /// (U+0663).
    /// </summary>
    public static TheoryData<string, string> PersianWrites => new()
    {
        { "12", "\u06F1\u06F2" },
        { "Level 3/10", "Level \u06F3/\u06F1\u06F0" },
        { "no digits", "no digits" },
        { "\u0663 stays", "\u0663 stays" },
        { "\u06F5 and 5", "\u06F5 and \u06F5" },
    };

    [Theory]
    [MemberData(nameof(PersianWrites))]
    public void TextFa_ConvertsEveryWrite_AndReadingGivesWhatIsShown(string written, string shown)
    {
        var helper = ui.AddText("Level", "0");
        helper.node.AddComponent<TextFa>();
        ui.Frame();
        string atStart = helper.text;

        // A write ahead of the one under test, to show that conversion goes on after the first
        // time.
        helper.text = "7";
        string first = helper.text;
        helper.text = written;

        Assert.Equal("\u06F0", atStart);
        Assert.Equal("\u06F7", first);
        Assert.Equal(shown, helper.text);
    }

    [Fact]
    public void TextFa_ConvertsAWriteMadeBeforeItsFirstFrame_SoANewPopupNeverShowsWesternDigits()
    {
        var helper = ui.AddText("Points");
        helper.node.AddComponent<TextFa>();

        // No frame has run yet, so the conversion must be in place from the moment TextFa wakes.
        helper.text = "35";

        Assert.Equal("\u06F3\u06F5", helper.text);
        Assert.Equal("\u06F3\u06F5", helper.GetComponent<Tessera.Engine.UI.Label>()!.text);
    }

    [Theory]
    [InlineData(false, "12")]
    [InlineData(true, "\u06F1\u06F2")]
    public void GroupUnderAPersianParent_GetsTheWesternDigits_AndConvertsOnlyWithItsOwnTextFa(bool childPersian, string childShows)
    {
        var parent = ui.AddText("Parent");
        var group = AddGroup("Child", parent, childPersian);
        parent.node.AddComponent<TextFa>();
        ui.Frame();

        // Listeners receive the string as it was set, so the child gets "12" although the parent
        // shows Persian digits.
        parent.text = "12";

        Assert.Equal("\u06F1\u06F2", parent.text);
        Assert.Equal(childShows, group.GetComponent<TextHelper>()!.text);
    }

    [Fact]
    public void GroupsCascade_AndAGroupStartingLater_CopiesWhatItsParentShowsNow()
    {
        var top = ui.AddText("Top");
        var middle = AddGroup("Middle", top).GetComponent<TextHelper>()!;
        var bottom = AddGroup("Bottom", middle).GetComponent<TextHelper>()!;
        ui.Frame();
        top.text = "3";
        // Joins after top was set to "3", so it can only get that text by copying it when it
        // starts.
        var late = AddGroup("Late", top).GetComponent<TextHelper>()!;
        ui.Frame();
        string lateAtStart = late.text;

        // One write reaches all levels without a frame in between: middle's own change notifies
        // bottom.
        top.text = "4";

        Assert.Equal("3", lateAtStart);
        Assert.Equal(["4", "4", "4", "4"], new[] { top.text, middle.text, bottom.text, late.text });
    }

    [Fact]
    public void GroupOnItsOwnHelper_NeitherCopiesNorReacts_AndDoesNotRecurse()
    {
        var helper = ui.AddText("Self", "kept");
        var group = helper.node.AddComponent<TextGroup>();
        group.parent = helper;
        helper.onTextChanged.Add(heard.Add);
        ui.Frame();

        helper.text = "once";

        Assert.Equal("once", helper.text);
        Assert.Equal(["once"], heard);
        // The shared default listener, the one added by this test, and a third that comes from the
        // group, which must do nothing when its parent is its own helper.
        Assert.Equal(3, helper.onTextChanged.Count);
    }

    [Fact]
    public void DestroyedGroup_StopsMirroring()
    {
        var parent = ui.AddText("Parent");
        var child = AddGroup("Child", parent).GetComponent<TextHelper>()!;
        ui.Frame();
        parent.text = "1";
        // No frame follows before the next write, so the link has to end with the destruction
        // itself.
        child.node.Destroy();

        parent.text = "2";

        Assert.Equal("1", child.text);
    }

    [Fact]
    public void ClonedPersianText_ConvertsItsOwnWrites_AndTheTemplatesListenersStayWithTheTemplate()
    {
        var template = ui.AddText("Popup");
        template.node.AddComponent<TextFa>();
        template.onTextChanged.Add(t => heard.Add($"template {t}"));
        ui.Frame();

        // Cloning must not carry over the template's listeners: the copy's write may neither reach
        // heard nor change the template's text.
        var copy = Node.Instantiate(template.node, ui.canvas.transform).GetComponent<TextHelper>()!;
        ui.Frame();
        copy.text = "25";

        Assert.Equal("\u06F2\u06F5", copy.text);
        Assert.Equal(string.Empty, template.text);
        Assert.Empty(heard);
    }
}
