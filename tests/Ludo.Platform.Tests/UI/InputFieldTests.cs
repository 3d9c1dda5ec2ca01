/*
 * Checks editing in InputField: caret moves, limits and filters, submit and cancel, clipboard,
 * placeholder and drawing. Most tests start from Focused, which builds a host with one field and
 * clicks into it, because typed text and keys go to the field that has the focus. Input is sent to
 * the engine first, and a step of zero seconds then handles it without moving time, so the caret
 * does not blink meanwhile. Rects picks the rectangles out of a drawn frame, where caret and
 * selection appear.
 */
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using static Ludo.Testing.UI.UiBuilder;

namespace Ludo.Platform.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// Hands the running host to the caller, who has to dispose of it. A limit of 0 sets none
    /// beyond the field's own MaxLength. The click at (150, 120) lies inside the box, which starts
    /// at (100, 100) and is 200 wide.
    /// </summary>
    private static (HeadlessHost Host, InputField Field) Focused(int limit = 0, InputContentType type = InputContentType.Standard)
    {
        var host = new HeadlessHost();
        var field = Input("name", null, 100, 100, 200, limit);
        field.ContentType = type;
        host.Click(150, 120);
        return (host, field);
    }

    [Fact]
    public void Typing_inserts_at_the_caret_and_backspace_delete_and_arrows_edit_around_it()
    {
        var (host, field) = Focused();
        // The underscore is a real variable here, so the host lives until the end of the test.
        using var _ = host;
        var input = host.Engine.Input;

        // Left and "y" make "Priya", End, "!" and Backspace leave it unchanged, and Home, Delete
        // and "p" swap the first letter. The caret ends after that letter, at 1.
        input.Type("Pria");
        input.Press(Key.Left);
        input.Type("y");
        input.Press(Key.End);
        input.Type("!");
        input.Press(Key.Backspace);
        input.Press(Key.Home);
        input.Press(Key.Delete);
        input.Type("p");
        host.Step(0);

        Assert.Equal("priya", field.Value);
        Assert.Equal(1, field.CaretPosition);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void Caret_moves_and_backspace_never_split_an_emoji_and_a_cluster_is_crossed_whole()
    {
        var (host, field) = Focused();
        using var _ = host;
        var input = host.Engine.Input;

        // One char for the letter, two for the emoji, and two for the last cluster, a consonant
        // with its vowel sign. Two moves to the left cross both clusters, so the caret stands at 1
        // and not at 3.
        input.Type("a😀कि");
        input.Press(Key.Left);
        input.Press(Key.Left);
        host.Step(0);
        Assert.Equal(1, field.CaretPosition);
        input.Press(Key.Right);
        input.Press(Key.Backspace);
        host.Step(0);

        Assert.Equal("aकि", field.Value);
        input.Press(Key.End);
        // Backspace is finer than the arrows inside a cluster: it removes only the vowel sign and
        // keeps the consonant.
        input.Press(Key.Backspace);
        host.Step(0);
        Assert.Equal("aक", field.Value);
    }

    [Fact]
    public void A_long_paste_is_cut_to_the_limit_and_stripped_of_line_breaks_and_the_text_scrolls_inside_the_box()
    {
        var (host, field) = Focused(limit: 40);
        using var _ = host;
        var pasted = string.Concat(Enumerable.Repeat("खेलें Play રમો\n", 500));

        host.Engine.Input.Paste(pasted);
        host.Step(0);

        // The limit counts text elements, not chars. Many of the pasted clusters take several
        // chars, so Value.Length may be above 40.
        Assert.Equal(40, new System.Globalization.StringInfo(field.Value).LengthInTextElements);
        Assert.DoesNotContain('\n', field.Value);
        var list = host.Draw();
        var text = list.AsSpan().ToArray().Single(c => c.Kind == DrawKind.Text && c.Text == field.Value);
        Assert.True(text.HasClip);
        // The clip is the box of the field itself, so text that is scrolled by the offset cannot
        // be drawn outside it.
        Assert.Equal((100f, 100f, 200f, 40f), (text.ClipX, text.ClipY, text.ClipW, text.ClipH));
        Assert.True(text.TextOffsetX > 0);
        Assert.True(text.PlainText);
        Assert.Equal(HorizontalAlignment.Left, text.HAlign);
        Assert.Equal(200f, text.Width);
    }

    [Fact]
    public void A_paste_without_limit_stops_at_the_hard_cap_without_breaking_a_surrogate_pair()
    {
        var (host, field) = Focused();
        using var _ = host;

        // Each emoji takes two chars, so the paste is twice as long as the cap. A cut through a
        // pair would leave a high surrogate at the end.
        host.Engine.Input.Paste(string.Concat(Enumerable.Repeat("😀", InputField.MaxLength)));
        host.Step(0);

        Assert.True(field.Value.Length <= InputField.MaxLength);
        Assert.False(char.IsHighSurrogate(field.Value[^1]));
    }

    [Fact]
    public void Escape_restores_the_text_from_before_editing_leaves_the_field_and_does_not_reach_the_back_key()
    {
        var (host, field) = Focused();
        using var _ = host;
        field.SetTextWithoutNotify("Player1");
        // Blurring and clicking again starts a new edit, so "Player1" becomes the text that Escape
        // goes back to.
        host.Engine.Input.Focus(null);
        // Clicks near the right edge, beyond the short text, which puts the caret at its end.
        host.Click(295, 120);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var backSeen = false;
        host.Engine.Input.Type("xyz");
        host.Step(0);
        Assert.Equal("Player1xyz", field.Value);

        host.Engine.Input.Press(Key.Escape);
        // Added after the key press but before the step that handles it, so the watcher would see
        // the back key in that same frame if the field let it through.
        new global::Platform.Scenes.SceneObject("back").AddComponent<BackWatcher>(w => w.seen = () => backSeen = true);
        host.Step(0);

        Assert.Equal("Player1", field.Value);
        Assert.False(field.IsFocused);
        // Cancelling still ends the edit: the listener is called once, with the restored text.
        Assert.Equal(["Player1"], ended);
        Assert.False(backSeen);
    }

    [Fact]
    public void Enter_submits_and_blurs_once()
    {
        var (host, field) = Focused();
        using var _ = host;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);

        host.Engine.Input.Type("123456");
        host.Engine.Input.Press(Key.Enter);
        host.Step(0);

        Assert.Equal(["123456"], submitted);
        // Enter also takes the focus away, and that must not end the edit a second time.
        Assert.Equal(["123456"], ended);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// IntegerNumber drops the Arabic-Indic digit as well as letters and spaces. Alphanumeric keeps
    /// Hindi letters with their vowel signs, and Standard still drops tabs and control characters.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "12a3 4٥", "1234")]
    [InlineData(InputContentType.Alphanumeric, "Ab 1-खे", "Ab1खे")]
    [InlineData(InputContentType.Standard, "a\tb\u0007c", "abc")]
    public void Content_types_keep_only_what_they_accept(InputContentType type, string typed, string expected)
    {
        var (host, field) = Focused(type: type);
        using var _ = host;

        host.Engine.Input.Type(typed);
        host.Step(0);

        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void Selecting_all_then_typing_replaces_and_cut_and_paste_go_through_the_clipboard()
    {
        var (host, field) = Focused();
        using var _ = host;
        var input = host.Engine.Input;
        input.Type("hello");
        // The modifier counts as held until the matching event with false, so the four presses in
        // between are shortcuts and type nothing.
        input.KeyEvent(Key.LeftControl, true);
        input.Press(Key.A);
        input.Press(Key.X);
        input.Press(Key.V);
        input.Press(Key.V);
        input.KeyEvent(Key.LeftControl, false);
        input.KeyEvent(Key.LeftShift, true);
        // After the cut and two pastes the text is "hellohello". Two moves with Shift held select
        // "lo", which the typed "P" replaces.
        input.Press(Key.Left);
        input.Press(Key.Left);
        input.KeyEvent(Key.LeftShift, false);
        input.Type("P");
        host.Step(0);

        Assert.Equal("hellohelP", field.Value);
        Assert.Equal("hello", input.Clipboard.GetText());
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty_and_not_focused()
    {
        using var host = new HeadlessHost();
        var field = Input("name", null, 100, 100);
        host.Step(0);
        Assert.True(field.Placeholder!.SceneObject.ActiveSelf);

        host.Click(150, 120);
        Assert.False(field.Placeholder.SceneObject.ActiveSelf);
        // A click on empty space takes the focus away. The field is still empty, so the
        // placeholder comes back.
        host.Click(900, 600);
        Assert.True(field.Placeholder.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_last_typed_character_and_blinks_and_a_selection_is_highlighted()
    {
        var (host, field) = Focused();
        using var _ = host;
        host.Engine.Input.Type("ab");
        host.Step(0);

        var caret = Rects(host).Single();
        // The box starts at 100, each of the two characters is 10 wide, and half of the caret's
        // width of 2 is taken off to centre it on the gap.
        Assert.Equal(100f + 2 * 10f - 1f, caret.X, 3);
        Assert.Equal(2f, caret.Width, 3);
        Assert.Equal(24f, caret.Height, 3);
        // Long enough for the caret to be in the hidden part of its blink.
        host.Step(0.6f);
        Assert.Empty(Rects(host));

        host.Engine.Input.KeyEvent(Key.LeftControl, true);
        host.Engine.Input.Press(Key.A);
        host.Engine.Input.KeyEvent(Key.LeftControl, false);
        host.Step(0);
        var highlighted = Rects(host);
        // Both characters are selected, so the highlight is 20 wide. Contains is used because the
        // caret may be drawn as a rectangle too.
        Assert.Contains(highlighted, rect => rect.X == 100f && rect.Width == 20f && rect.Color == field.SelectionColor);
    }

    /// <summary>
    /// The span is copied to an array because LINQ cannot run over a span.
    /// </summary>
    private static List<DrawCommand> Rects(HeadlessHost host) =>
        [.. host.Draw().AsSpan().ToArray().Where(c => c.Kind == DrawKind.Rect)];

    private sealed class BackWatcher : global::Platform.Scenes.Behaviour
    {
        public Action seen = () => { };

        /// <summary>
        /// Asks for the back key in each frame, as a screen behind the field would, and reports it
        /// through the delegate.
        /// </summary>
        protected override void Update()
        {
            if (Engine.Input.BackPressed)
            {
                seen();
            }
        }
    }
}
