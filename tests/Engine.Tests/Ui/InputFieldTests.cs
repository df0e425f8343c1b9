/*
 * Checks a text field from the player's side: taps, typed text and key presses go in through the
 * headless host, and the field's text, label, caret and events are read back. Field builds a kit
 * with a single input field and hands both to the test, which must dispose the kit. Nearly every
 * test taps the field first, because typing reaches it only while it has focus.
 */
using System.Numerics;
using Casino.Engine.Input;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. The kit is returned along with the field because the caller has
    /// to dispose it.
    /// </summary>
    private static (UiKit Kit, InputField Field) Field(ContentType type = ContentType.Standard, int limit = 0)
    {
        var k = new UiKit();
        var f = UiFactory.InputField(k.Canvas, "Field", "Enter text", new Vector2(600, 80), contentType: type);
        f.CharacterLimit = limit;
        return (k, f);
    }

    [Fact]
    public void Typing_goes_in_only_after_a_tap_focuses_the_field()
    {
        var (k, f) = Field();
        using var _ = k;
        // Typed before any tap, this must be dropped and not kept for when the field gets focus.
        k.Host.Type("ignored");
        Assert.Equal("", f.Text);

        k.Host.Tap("Field");
        Assert.True(f.IsFocused);
        Assert.Same(f.Node, k.Host.Events.CurrentSelected);
        k.Host.Type("abc");
        Assert.Equal("abc", f.Text);
        Assert.Equal("abc", k.Host.Text("Field/Text"));
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_delete_around_it()
    {
        var (k, f) = Field();
        using var _ = k;
        k.Host.Tap("Field");
        k.Host.Type("abcd");
        k.Host.PressKey(Key.Backspace);
        Assert.Equal("abc", f.Text);
        // The caret moves from the end to between b and c, so the X goes in there.
        k.Host.PressKey(Key.Left);
        k.Host.Type("X");
        Assert.Equal("abXc", f.Text);
        k.Host.PressKey(Key.Home);
        k.Host.PressKey(Key.Delete);
        Assert.Equal("bXc", f.Text);
        k.Host.PressKey(Key.End);
        k.Host.Type("!");
        Assert.Equal("bXc!", f.Text);
        // Backspace at the very start must change nothing. After one step right the caret is
        // behind the b, and the second Backspace removes it.
        k.Host.PressKey(Key.Home);
        k.Host.PressKey(Key.Backspace); // nothing before the caret
        k.Host.PressKey(Key.Right);
        k.Host.PressKey(Key.Backspace);
        Assert.Equal("Xc!", f.Text);
    }

    /// <summary>
    /// Some characters depend on their place: a minus or a plus is kept only in front, and a second
    /// decimal point or @ is dropped while the rest goes on being accepted.
    /// </summary>
    public static TheoryData<ContentType, string, string> FilterCases => new()
    {
        { ContentType.IntegerNumber, "12a3-4", "1234" },
        { ContentType.IntegerNumber, "-12-", "-12" },
        { ContentType.DecimalNumber, "1.2.3x", "1.23" },
        { ContentType.PhoneNumber, "+91 98-76+5", "+9198765" },
        { ContentType.Pin, "12ab34", "1234" },
        { ContentType.Alphanumeric, "ab_12 !", "ab12" },
        { ContentType.EmailAddress, "a@b@c .d", "a@bc.d" },
        { ContentType.Standard, "any ₹ text ♠", "any ₹ text ♠" },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void The_content_type_filters_what_is_typed(ContentType type, string typed, string expected)
    {
        var (k, f) = Field(type);
        using var _ = k;
        k.Host.Tap("Field");
        k.Host.Type(typed);
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void A_password_is_shown_masked_and_never_copied()
    {
        var (k, f) = Field(ContentType.Password);
        using var _ = k;
        // Filled beforehand so that a copy of either the password or its mask would show as a
        // change.
        k.Host.Clipboard.Text = "before";
        k.Host.Tap("Field");
        k.Host.Type("s3cret");
        Assert.Equal("s3cret", f.Text);
        Assert.Equal("••••••", k.Host.Text("Field/Text"));
        k.Host.PressKey(Key.C, control: true);
        Assert.Equal("before", k.Host.Clipboard.Text);

        f.ContentType = ContentType.Standard;
        f.Text = f.Text; // refresh the label
        Assert.Equal("s3cret", k.Host.Text("Field/Text"));
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_setting()
    {
        var (k, f) = Field(ContentType.IntegerNumber, limit: 4);
        using var _ = k;
        k.Host.Tap("Field");
        k.Host.Type("123456");
        Assert.Equal("1234", f.Text);
        k.Host.PressKey(Key.Backspace);
        k.Host.PressKey(Key.Backspace);
        // Two places are free after "12". The paste is filtered to 98765 first and then cut to 98;
        // cutting first would take "9x" and leave "129".
        k.Host.Clipboard.Text = "9x87\n65";
        k.Host.PressKey(Key.V, control: true);
        Assert.Equal("1298", f.Text);
        // Setting the text from code is cut to the limit as well.
        f.Text = "5555555";
        Assert.Equal("5555", f.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_a_tap_elsewhere_ends_it_too()
    {
        var (k, f) = Field();
        using var _ = k;
        var submitted = new List<string>();
        var ended = new List<string>();
        var changes = new List<string>();
        f.OnSubmit.AddListener(submitted.Add);
        f.OnEndEdit.AddListener(ended.Add);
        f.OnValueChanged.AddListener(changes.Add);

        k.Host.Tap("Field");
        k.Host.Type("ab");
        k.Host.PressKey(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(["ab"], submitted);
        Assert.Equal(["ab"], ended);
        Assert.Equal(["ab"], changes); // one frame's typing is one change

        k.Host.Tap("Field");
        k.Host.Type("c");
        // Lands far above the 80-unit field. Losing focus ends the edit with the whole text "abc",
        // but it is not a submit, so that list keeps its one entry.
        k.Host.TapAt(new Vector2(0, 400));
        Assert.False(f.IsFocused);
        Assert.Equal(["ab", "abc"], ended);
        Assert.Single(submitted);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty()
    {
        var (k, f) = Field();
        using var _ = k;
        Assert.True(f.Placeholder!.Enabled);
        f.Text = "x";
        Assert.False(f.Placeholder.Enabled);
        // Skipping the change event must not skip the placeholder, which has to come back once the
        // text is empty.
        f.SetTextWithoutNotify("");
        Assert.True(f.Placeholder.Enabled);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_stays_inside_the_field_for_long_text()
    {
        var (k, f) = Field();
        using var _ = k;
        Assert.False(f.CaretVisible);
        k.Host.Tap("Field");
        Assert.True(f.CaretVisible);
        k.Host.StepSeconds(0.7f); // half a blink period is 0.59 s
        Assert.False(f.CaretVisible);
        // 1.3 s in all is past a full blink period of about 1.18 s, so the caret shows again.
        k.Host.StepSeconds(0.6f);
        Assert.True(f.CaretVisible);

        // The 1020 units of text don't fit, so the label has to scroll to keep the caret at its
        // end in view.
        k.Host.Type(new string('W', 60)); // 60 x 17 units: wider than the 560-unit text area
        var label = f.TextComponent!;
        var caret = f.CaretRect();
        var (x, _, w, _) = label.Node.Rect!.LocalRect;
        Assert.True(label.ScrollX > 0);
        // The middle of the caret is compared with the label's own rectangle, as both are in the
        // label's local space.
        Assert.InRange(caret.X + caret.Width / 2, x, x + w);
        // With the caret at the start, the scroll must go all the way back.
        k.Host.PressKey(Key.Home);
        Assert.Equal(0, label.ScrollX, 3);
    }

    [Fact]
    public void A_tap_inside_a_focused_field_puts_the_caret_where_it_lands()
    {
        var (k, f) = Field();
        using var _ = k;
        k.Host.Tap("Field");
        k.Host.Type("abcdef"); // 17 units a character from the left edge of the text area
        var (min, _) = f.TextComponent!.Node.Rect!.WorldRect;
        // Two units past the boundary after the second character, so the nearest caret place is 2,
        // between b and c.
        k.Host.TapAt(new Vector2(min.X + 17 * 2 + 2, 0));
        Assert.Equal(2, f.CaretPosition);
        k.Host.Type("-");
        Assert.Equal("ab-cdef", f.Text);
    }

    [Fact]
    public void A_disabled_field_takes_no_focus()
    {
        var (k, f) = Field();
        using var _ = k;
        // The tap must not give focus, and so the typing after it has nowhere to go.
        f.Interactable = false;
        k.Host.Tap("Field");
        k.Host.Type("abc");
        Assert.False(f.IsFocused);
        Assert.Equal("", f.Text);
    }
}
