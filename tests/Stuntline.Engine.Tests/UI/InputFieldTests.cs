/*
 * Drives a text field through simulated clicks, typing and key presses, and checks its text,
 * caret, focus and events. Each test starts from the Field helper, which records what OnEndEdit
 * reports. An edit begins by click, by Enter or by typing while focused, and ends by Enter, Tab,
 * Escape or a click elsewhere. Key handling is checked against the rest of the UI too, since one
 * key may mean something to the field, to focus movement and to the back key.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Puts a 400 × 80 field at the centre of the 1280 × 720 screen, so it covers x 440 to 840 and
    /// y 320 to 400: a click at (640, 360) hits it and one at (100, 100) misses. A limit of 0
    /// leaves the length uncapped.
    /// </summary>
    private static (UiFixture F, UiInputField Field, List<string> Ended) Field(int limit = 0)
    {
        var f = new UiFixture();
        var field = f.Root.CreateInputField("Name", "Enter name", characterLimit: limit);
        field.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(400, 80));
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        f.Host.Step();
        return (f, field, ended);
    }

    [Fact]
    public void Click_type_backspace_and_Enter_edit_the_text_and_end_once()
    {
        var (f, field, ended) = Field();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Assert.True(field.Placeholder!.Enabled);

        f.Click(640, 360);
        Assert.True(field.IsEditing);
        Assert.True(f.Ui.IsEditingText);
        f.Type("Ann");
        f.Type("e\u0007"); // a control character is dropped
        f.Press(Key.Backspace);
        f.Type("a");
        f.Press(Key.Enter);

        Assert.Equal("Anna", field.Text);
        // One event per accepted edit: three typed letters report three times, the backspace
        // reports the shorter text, and the dropped control character reports nothing.
        Assert.Equal(["A", "An", "Ann", "Anne", "Ann", "Anna"], changes);
        Assert.Equal(["Anna"], ended);
        Assert.False(field.IsEditing);
        Assert.Equal("Anna", field.TextComponent!.Text);
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void Typing_with_the_focus_on_the_field_starts_the_edit_and_keeps_every_letter()
    {
        var (f, field, ended) = Field();
        // Focus alone does not open an edit; the first accepted letter does, and it must also land
        // in the text.
        f.Ui.SetFocus(field, visible: true);
        f.Type(" ");   // a blank alone starts nothing
        Assert.False(field.IsEditing);
        f.Type("Rosa");
        Assert.True(field.IsEditing);
        Assert.Equal("Rosa", field.Text);
        f.Press(Key.Enter);
        Assert.Equal(["Rosa"], ended);
    }

    [Fact]
    public void The_caret_sits_after_the_text_and_the_label_holds_only_the_text()
    {
        var (f, field, _) = Field();
        f.Click(640, 360);
        // Read while the text is empty, to serve as the reference position for the caret after
        // typing.
        var empty = f.Ui.CaretRect;
        Assert.NotNull(empty);
        var box = field.TextComponent!.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(box.X + 1, empty.Value.X, 2); // left-aligned: at the start of the box

        f.Type("Kim");
        // The caret has its own rectangle, so no caret character may show up in the label.
        Assert.Equal("Kim", field.TextComponent.Text);
        var after = f.Ui.CaretRect!.Value;
        Assert.True(after.X > empty.Value.X + 10);
        Assert.InRange(after.Center.Y, box.Y, box.YMax);

        f.Press(Key.Enter);
        Assert.Null(f.Ui.CaretRect);
    }

    [Fact]
    public void A_text_longer_than_the_box_shows_its_end()
    {
        var (f, field, _) = Field();
        f.Click(640, 360);
        f.Type("A name far too long to fit inside this small box");
        // Right alignment pushes the start of the long text out on the left, keeping the end and
        // the caret in view.
        Assert.Equal(TextAlignment.MiddleRight, field.TextComponent!.Alignment);
        var box = field.GetComponent<UiRect>()!.ScreenRect;
        Assert.InRange(f.Ui.CaretRect!.Value.X, box.X, box.XMax);
        // The clip is the field's own rectangle, not the label's, so the overflow is cut at the
        // field's border.
        Assert.Equal(box, f.Ui.CollectDrawList().First(d => d.Graphic == field.TextComponent).Clip);

        field.Text = "Ann";
        // The alignment is read only after a frame has run with the short text.
        f.Host.Step();
        Assert.Equal(TextAlignment.MiddleLeft, field.TextComponent.Alignment);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        var (f, field, _) = Field(limit: 5);
        f.Click(640, 360);
        f.Type("Stuntline");
        Assert.Equal("Stunt", field.Text);
        field.Text = "Overlong name";
        Assert.Equal("Overl", field.Text);
    }

    [Fact]
    public void Keys_typed_into_a_field_do_not_move_focus_or_click()
    {
        var (f, field, ended) = Field();
        // Sits below the field, so Down would have somewhere to move the focus if the edit let it
        // through.
        var (_, clicks) = f.Button("Next", 640, 600);
        f.Click(640, 360);
        f.Press(Key.Down);
        Assert.Same(field, f.Ui.Focused);
        f.Press(Key.Enter); // ends the edit, clicks nothing
        Assert.Equal(0, clicks());
        Assert.Single(ended);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_the_edit_and_clicking_elsewhere_keeps_it()
    {
        var (f, field, ended) = Field();
        // Set before the click, so this is the text Escape must bring back.
        field.Text = "Max";
        f.Click(640, 360);
        f.Type("well");
        f.Press(Key.Escape);
        Assert.Equal("Max", field.Text);

        f.Click(640, 360);
        f.Type("!");
        f.Click(100, 100);
        Assert.False(field.IsEditing);
        Assert.Equal("Max!", field.Text);
        // Escape reports an end as well, with the restored text rather than the typed one.
        Assert.Equal(["Max", "Max!"], ended);
    }

    /// <summary>Notes each frame whether the device back key reads as held.</summary>
    private sealed class BackWatcher : Stuntline.Engine.Core.Component
    {
        public List<bool> Seen { get; } = new();
        /// <summary>
        /// Checks both held and just pressed, so a leak through either query is noted.
        /// </summary>
        protected override void OnUpdate() => Seen.Add(Input.IsKeyDown(Key.Back) || Input.WasKeyPressed(Key.Back));
    }

    [Fact]
    public void Escape_that_cancels_an_edit_is_not_also_the_back_key()
    {
        var (f, field, _) = Field();
        var watcher = f.Root.AddComponent<BackWatcher>();
        f.Click(640, 360);
        f.Type("Max");

        // The window sets both for one Escape, held for three frames.
        f.Input.SetKey(Key.Escape, true);
        f.Input.SetKey(Key.Back, true);
        // The key stays down after the edit has been cancelled, so the later frames must hide Back
        // too, not just the first.
        f.Host.Step(3);
        f.Input.SetKey(Key.Escape, false);
        f.Input.SetKey(Key.Back, false);
        f.Host.Step(2);
        Assert.False(field.IsEditing);
        Assert.DoesNotContain(true, watcher.Seen);

        // Once the field is left, Escape is the back key again.
        f.Input.SetKey(Key.Escape, true);
        f.Input.SetKey(Key.Back, true);
        f.Host.Step();
        // Only the newest frame counts; the earlier entries are all false, as asserted above.
        Assert.True(watcher.Seen[^1]);
    }

    [Fact]
    public void Keyboard_alone_enters_the_field_and_leaves_it_with_Tab()
    {
        var (f, field, ended) = Field();
        var (next, _) = f.Button("Next", 640, 600);
        f.Press(Key.Tab);
        Assert.Same(field, f.Ui.Focused);
        // On a focused field that is not being edited, Enter opens the edit; it ends nothing, so
        // the list below holds a single entry.
        f.Press(Key.Enter);
        Assert.True(field.IsEditing);
        f.Type("Zoe");
        f.Press(Key.Tab);
        Assert.Equal(["Zoe"], ended);
        Assert.Same(next, f.Ui.Focused);
    }

    [Fact]
    public void Held_backspace_repeats_in_real_time()
    {
        var (f, field, _) = Field();
        f.Click(640, 360);
        f.Type("abcdefghijklmnopqrst");
        f.Input.SetKey(Key.Backspace, true);
        f.Host.Step(); // one at once
        // Still 19 of the 20 letters: only the immediate deletion has happened.
        f.Host.StepSeconds(0.2f); // still within the delay
        Assert.Equal(19, field.Text.Length);
        f.Host.StepSeconds(0.5f); // past it: several more
        // A range, since the exact repeat rate is not pinned: at least four more letters must go,
        // but not the whole text.
        Assert.InRange(field.Text.Length, 1, 15);
    }

    /// <summary>
    /// For integers a minus counts only at the front: "-12a-3" loses the letter and the second
    /// minus, giving "-123". Alphanumeric drops both the hyphen and the space.
    /// </summary>
    [Theory]
    [InlineData(UiInputContentType.IntegerNumber, "-12a-3", "-123")]
    [InlineData(UiInputContentType.Alphanumeric, "Ann-Kat 2", "AnnKat2")]
    [InlineData(UiInputContentType.Standard, "Ann-Kat 2", "Ann-Kat 2")]
    public void Content_type_filters_typed_characters(UiInputContentType type, string typed, string expected)
    {
        var (f, field, _) = Field();
        field.ContentType = type;
        f.Click(640, 360);
        f.Type(typed);
        Assert.Equal(expected, field.Text);
    }
}
