/*
 * Checks focus, typing and notifications of text fields. AddField builds a field whose events go
 * into one shared log, prefixed with the field's name, so the order of events across two fields
 * can be compared. Type queues characters and keys on the host's input and runs one frame, which
 * makes one call equal to one frame of typing. A tap must come first, since a field takes text
 * only while focused.
 */
using Tessera.Engine.Input;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> log = [];

    /// <summary>A field at (100, 100) 600 × 100 with its label as a child, logging "changed x" and "end x".</summary>
    private InputField AddField(string name = "Field", float x = 100)
    {
        var back = ui.AddImage(name, x, 100, 600, 100);
        var label = ui.AddRect("Text", 0, 0, 600, 100, back.node).node.AddComponent<Label>();
        var field = back.node.AddComponent<InputField>();
        // Guards the setup: the field must find its child label by itself when added, which is why
        // the label is created first.
        Assert.Same(label, field.textComponent);
        field.onValueChanged += t => log.Add($"{name} changed {t}");
        field.onEndEdit += t => log.Add($"{name} end {t}");
        return field;
    }

    /// <summary>
    /// The characters and key presses reach the field in the same frame. The key releases are
    /// queued after the step, so they take effect with the next frame.
    /// </summary>
    private void Type(string characters, params Key[] keys)
    {
        foreach (char c in characters)
        {
            ui.host.Input.QueueText(c);
        }

        foreach (var key in keys)
        {
            ui.host.Input.QueueKey(key, true);
        }

        ui.host.Step(1f / 60f);
        foreach (var key in keys)
        {
            ui.host.Input.QueueKey(key, false);
        }
    }

    /// <summary>
    /// Typing before the tap and after Enter must be lost. "ab" arrives in one frame and so gives
    /// one notification, not two.
    /// </summary>
    [Fact]
    public void Typing_GoesInOnlyAfterAClick_AndEachFrameNotifiesOnce_ThenEnterEndsTheEdit()
    {
        var field = AddField();

        Type("ignored");
        ui.Tap(300, 150);
        Type("ab");
        Type("c\u06F1");
        Type("", Key.Enter);
        Type("late");

        Assert.Equal("abc\u06F1", field.text);
        Assert.Equal("abc\u06F1", field.textComponent!.text);
        Assert.False(field.isFocused);
        Assert.Equal(["Field changed ab", "Field changed abc\u06F1", "Field end abc\u06F1"], log);
    }

    /// <summary>
    /// Columns are the starting text, the characters typed in the same frame as Backspace, and the
    /// result. In the second row "d" is added and then removed, so the text ends unchanged. The
    /// last row's emoji takes two UTF-16 units, and one Backspace must remove both.
    /// </summary>
    public static TheoryData<string, string, string> BackspaceCases => new()
    {
        { "abc", "", "ab" },
        { "abc", "d", "abc" },
        { "", "", "" },
        { "a\U0001F600", "", "a" },
    };

    [Theory]
    [MemberData(nameof(BackspaceCases))]
    public void Backspace_RemovesTheLastCharacter_AfterTheFramesTyping(string before, string typed, string after)
    {
        var field = AddField();
        field.SetTextWithoutNotify(before);
        ui.Tap(300, 150);

        Type(typed, Key.Backspace);

        Assert.Equal(after, field.text);
        // Notification compares the frame's final text with its starting text, so "abc" plus "d"
        // minus "d" logs nothing.
        Assert.Equal(after == before ? [] : new[] { $"Field changed {after}" }, log);
    }

    [Fact]
    public void PressElsewhere_EndsTheEdit_WhilePressesOnTheFieldKeepIt()
    {
        var field = AddField();
        // This field starts at x 800, clear of the first one, which ends at x 700, so the tap at x
        // 900 lands only here.
        var other = AddField("Other", 100 + 700);
        ui.Tap(300, 150);

        ui.Tap(350, 150);
        bool keptAfterOwnPress = field.isFocused;
        ui.Tap(900, 150);
        Type("x");

        Assert.True(keptAfterOwnPress);
        Assert.False(field.isFocused);
        Assert.True(other.isFocused);
        // The first field ends its edit with empty text, hence the trailing space, before the
        // second one receives the character.
        Assert.Equal(["Field end ", "Other changed x"], log);
    }

    [Fact]
    public void Setter_NotifiesOnlyOnChange_WithoutNotifyIsSilent_BothShowTheText()
    {
        var field = AddField();

        field.text = "one";
        field.text = "one";
        field.SetTextWithoutNotify("two");

        Assert.Equal("two", field.textComponent!.text);
        Assert.Equal(["Field changed one"], log);
    }

    [Fact]
    public void NotInteractable_ClickDoesNotFocus()
    {
        var field = AddField();
        field.interactable = false;

        ui.Tap(300, 150);
        Type("x");

        Assert.False(field.isFocused);
        Assert.Equal(string.Empty, field.text);
    }
}
