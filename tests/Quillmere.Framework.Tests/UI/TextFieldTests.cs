/*
 * Checks typing, caret movement and scrolling in a single-line text field. A field takes input
 * only after it has been clicked, so the tests press on it first and then send characters or keys.
 * Where the caret matters, they type a bar and look for its place in the text, which shows the
 * caret without reading it directly.
 */
using System.Numerics;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using static Quillmere.Framework.EditKey;

namespace Quillmere.Framework.Tests.UI;

public sealed class TextFieldTests
{
    [Fact]
    public void It_takes_typing_only_between_a_press_on_it_and_a_press_elsewhere()
    {
        using var screen = new TestScreen();
        var field = AddField(screen);
        field.Placeholder.Text = "Device";
        screen.Test.Type("early");

        // The placeholder is what the field shows while empty, so clicking its text is a press on
        // the field.
        screen.Test.Click("Device");
        screen.Test.Type("<u>a\n桤");
        Assert.True(screen.Test.Window.AcceptsText);

        screen.Test.Click(new Vector2(5, 500));
        screen.Test.Type("late");
        Assert.False(screen.Test.Window.AcceptsText);
        // Only the middle input arrives: its line break is dropped, its tag is shown as typed, and
        // the placeholder is gone.
        Assert.Equal(["<u>a桤"], screen.Test.Texts());
    }

    [Theory]
    [InlineData("ab", "a|", Backspace)]
    [InlineData("a😀", "a|", Backspace)]
    [InlineData("e\u0301b", "|b", Home, Delete)]
    [InlineData("a😀b", "a|😀b", Left, Left)]
    [InlineData("ab", "a|b", Home, Left, Backspace, Right)]
    [InlineData("ab", "ab|", Home, End, Right, Delete)]
    [InlineData("ab", "ab", Enter)]
    public void Keys_edit_whole_characters_at_the_caret(string text, string withCaret, params EditKey[] keys)
    {
        using var screen = new TestScreen();
        var field = AddField(screen);
        field.Text = text;
        // This press is near the right end of the field, past these short texts, so the caret
        // starts behind the last character.
        screen.Test.Click(new Vector2(290, 120));

        screen.Test.Send(keys.Select(key => new WindowEvent.KeyPressed(key)));
        screen.Test.Type("|");

        // An emoji or a letter with a combining accent goes in one step, and keys at either end of
        // the text do nothing. Enter ends the editing, which is why no bar arrives in that case.
        Assert.Equal(withCaret, field.Text);
        Assert.Empty(screen.Test.Entries);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_view_and_a_press_moves_the_caret()
    {
        using var screen = new TestScreen();
        var field = AddField(screen);
        screen.Test.Click(field.Owner);

        screen.Test.Type(new string('m', 40));
        // The text area ends at 300 - 4 = 296, so the caret must sit close to that edge and not
        // run past it.
        Assert.InRange(field.Owner.Find("Viewport/Text/Caret")!.Get<UiRect>()!.WindowBounds.XMax, 290, 296.1);

        screen.Test.Click(new Vector2(105, 120));
        screen.Test.Type("|");
        // The press is at the left edge of the view; in unscrolled text it would put the bar at
        // the start, but here it falls behind the letters that have scrolled out.
        Assert.InRange(field.Text.IndexOf('|'), 25, 35);
    }

    /// <summary>
    /// The insets of 4 leave a text area from x = 104 to 296, and the positions pressed by the
    /// tests lie within it.
    /// </summary>
    private static TextField AddField(TestScreen screen) =>
        TextField.AddTo(screen.AddPicture(new Rect(100, 100, 200, 44), TestScreen.Blue).Owner, new Insets(4));
}
