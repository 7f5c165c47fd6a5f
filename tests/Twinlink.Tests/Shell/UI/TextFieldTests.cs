/*
 * Builds a text field on a bare card and feeds it key and character events through the world's
 * input. A table of edits checks the text and the caret, which the label draws as a bar while the
 * field has focus. A longer test follows the keyboard as it passes from the game to the field and
 * back. Keys and typed characters are separate events, and a real key press may bring both, so
 * many cases mix them.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell.UI;
using Twinlink.Tests.Engine;

namespace Twinlink.Tests.Shell.UI;

/// <summary>A text field typed into through the world's input, as the window feeds it.</summary>
public class TextFieldTests
{
    private static (World w, TextField field, List<string> submitted, List<string> cancelled) Scene(int maxLength = 8)
    {
        var w = TestWorlds.New();
        var card = UiKit.Node("card", null, UiKit.Centre, Vector2.Zero, new Vector2(500, 300));
        var field = TextField.Build(card, "field", UiKit.Centre, Vector2.Zero, new Vector2(400, 60), 28, maxLength);
        var submitted = new List<string>();
        var cancelled = new List<string>();
        field.onSubmit = submitted.Add;
        // onCancel is given no text, so the field's own text at that moment is recorded instead.
        field.onCancel = () => cancelled.Add(field.text);
        w.Add(card);
        w.Frames(1);
        return (w, field, submitted, cancelled);
    }

    /// <summary>
    /// All events arrive within a single step, so the field must work through them in order;
    /// looking only at the keys of the frame would lose the sequence.
    /// </summary>
    private static void Feed(World w, IEnumerable<InputEvent> events)
    {
        foreach (var e in events) w.input.Add(e);
        w.Step(TestWorlds.Dt);
    }

    private static InputEvent K(Key k) => InputEvent.Press(k);

    /// <summary>
    /// Each row holds the reason shown on failure, the starting text, the events, the expected text
    /// and the expected label with its caret. For "bb", Left puts the caret between the letters,
    /// and a typed o gives "bo|b". The length case relies on Scene's default of 8, so ten typed
    /// letters leave eight. U+1F600 takes two UTF-16 units: Left steps over the b, and one
    /// Backspace must remove both units, leaving "a|b".
    /// </summary>
    public static TheoryData<string, string, InputEvent[], string, string> Edits => new()
    {
        { "types at the end", "", [.. InputEvent.Typed("bob")], "bob", "bob|" },
        { "backspace rubs out before the caret", "anna", [K(Key.Backspace), K(Key.Backspace)], "an", "an|" },
        { "left, then typing inserts", "bb", [K(Key.Left), .. InputEvent.Typed("o")], "bob", "bo|b" },
        { "home then delete takes the first", "xbob", [K(Key.Home), K(Key.Delete)], "bob", "|bob" },
        { "end after home goes back to the end", "ab", [K(Key.Home), K(Key.End), .. InputEvent.Typed("c")], "abc", "abc|" },
        { "nothing to rub out at the edges", "ab", [K(Key.Delete), K(Key.Home), K(Key.Backspace), K(Key.Left)], "ab", "|ab" },
        { "no more than the longest name", "", [.. InputEvent.Typed("abcdefghij")], "abcdefgh", "abcdefgh|" },
        { "control characters are no text", "a", [InputEvent.Text('\t'), InputEvent.Text(0x7F), InputEvent.Text('\n')], "a", "a|" },
        { "a character beyond 16 bits is one character", "", [.. InputEvent.Typed("a\U0001F600b"), K(Key.Left), K(Key.Backspace)], "ab", "a|b" },
        { "a held key's letters are text, not keys", "", [K(Key.H), InputEvent.Text('h'), K(Key.Space), InputEvent.Text(' '), K(Key.W), InputEvent.Text('w')], "h w", "h w|" },
    };

    [Theory, MemberData(nameof(Edits))]
    public void Keys_and_typed_characters_edit_the_text_at_the_caret(string why, string start, InputEvent[] events, string text, string shown)
    {
        var (w, field, _, _) = Scene();
        // The rows count on the caret standing at the end of this text once the field has focus.
        field.text = start;
        field.Focus();
        Feed(w, events);
        // Assert.True is used because it takes a message, so a failure names the row's reason.
        Assert.True(text == field.text, why);
        Assert.Equal(shown, field.label.text);
    }

    [Fact]
    public void A_focused_field_has_the_keyboard_and_gives_it_back_when_it_goes()
    {
        var (w, field, submitted, cancelled) = Scene();
        Assert.False(field.focused);
        // Unfocused, characters mean nothing and keys are the game's.
        Feed(w, [K(Key.H), .. InputEvent.Typed("h")]);
        Assert.Equal("", field.text);
        // The same H that the unfocused field ignored is still seen by the game.
        Assert.True(w.input.KeyPressed(Key.H));

        // A press on the field gives it the keyboard; the game hears none of its keys, not even Esc.
        w.Tap(field.sceneObject.GetComponent<UIRect>()!.canvasRect.centre * UICanvas.Scale(w.display.screenWidth, w.display.screenHeight));
        Assert.True(field.focused);
        Assert.Equal("|", field.label.text);
        // The letters come before Enter, so the submit sees "hi". Enter neither clears the text
        // nor ends the focus, as the Escape after it still reaches the field and reports "hi"
        // again.
        Feed(w, [K(Key.H), .. InputEvent.Typed("hi"), K(Key.Enter), K(Key.Escape)]);
        Assert.Empty(w.input.keys);
        Assert.False(w.input.backPressed);
        Assert.Equal(["hi"], submitted);
        Assert.Equal(["hi"], cancelled);

        field.Blur();
        // Without focus the label shows the bare text, with no caret bar.
        Assert.Equal("hi", field.label.text);
        field.Focus();
        // Destroys the card and its focused field without a Blur. The keyboard must return to the
        // game by itself, or closing a panel in mid-typing would leave the game deaf to keys.
        w.DestroyNow(field.sceneObject.Parent!);
        Feed(w, [K(Key.Escape), K(Key.H)]);
        Assert.True(w.input.backPressed);
        Assert.True(w.input.KeyPressed(Key.H));
    }
}
