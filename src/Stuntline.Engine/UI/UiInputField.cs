using System.Text;

namespace Stuntline.Engine.UI;

public enum UiInputContentType
{
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text box. Clicking it (or Enter while it has focus) starts editing; typed characters are
/// added at the end, Backspace removes the last one, Enter or a click elsewhere ends the edit and
/// raises <see cref="OnEndEdit"/>, Escape ends it and restores the text it had before.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private string text = "";
    private string textBeforeEdit = "";

    /// <summary>The label that shows the text.</summary>
    public UiText? TextComponent { get; set; }

    /// <summary>Shown instead while the text is empty.</summary>
    public UiGraphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiInputContentType ContentType { get; set; } = UiInputContentType.Standard;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsEditing { get; private set; }

    /// <summary>The text; setting it from code cuts it to <see cref="CharacterLimit"/> and raises <see cref="OnValueChanged"/> if it changed.</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) return;
            text = v;
            OnValueChanged.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        var v = value ?? "";
        text = CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;
    }

    /// <summary>Starts editing and takes the focus.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || IsEditing) return;
        IsEditing = true;
        textBeforeEdit = text;
        var ui = UiSystem.For(Host);
        ui.RestartCaretBlink();
        if (ui.Focused != this) ui.SetFocus(this, ui.FocusVisible);
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsEditing) return;
        IsEditing = false;
        OnEndEdit.Invoke(text);
    }

    internal void CancelEdit()
    {
        if (!IsEditing) return;
        Text = textBeforeEdit;
        DeactivateInputField();
    }

    public override bool Submit()
    {
        if (!IsInteractable()) return false;
        if (IsEditing) DeactivateInputField();
        else ActivateInputField();
        return true;
    }

    /// <summary>A click into the field starts an edit and never ends one.</summary>
    protected override void OnPointerClicked() => ActivateInputField();

    /// <summary>Adds typed characters one by one, dropping control characters, those the content type refuses and those over the limit.</summary>
    public void Append(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (CharacterLimit > 0 && text.Length + rune.Utf16SequenceLength > CharacterLimit) break;
            if (!Accepts(rune)) continue;
            // One change per character, as if each had been typed on its own.
            Text = text + rune.ToString();
        }
    }

    /// <summary>Removes the last character (a whole surrogate pair when it ends in one).</summary>
    public void Backspace()
    {
        if (text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
        Text = text[..^cut];
    }

    private bool Accepts(Rune r) => ContentType switch
    {
        UiInputContentType.IntegerNumber => Rune.IsDigit(r) || (r.Value == '-' && text.Length == 0),
        UiInputContentType.Alphanumeric => Rune.IsLetterOrDigit(r),
        _ => true,
    };

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>The caret is on show: editing, in the visible half of its blink.</summary>
    public bool CaretVisible { get; private set; }

    /// <summary>Shows the text and the placeholder; called once per frame by the UI system.</summary>
    internal void RefreshVisuals(bool caretOn)
    {
        CaretVisible = IsEditing && caretOn;
        if (TextComponent is { } label)
        {
            label.Text = text;
            KeepEndInView(label);
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0 && !IsEditing;
    }

    private TextAlignment? ownAlignment;

    /// <summary>A text longer than the box is shown by its end, where the typing happens (the field clips the rest).</summary>
    private void KeepEndInView(UiText label)
    {
        ownAlignment ??= label.Alignment;
        var own = ownAlignment.Value;
        bool overflows = label.GetComponent<UiRect>() is { } r && label.PreferredSize.X > r.Rect.Width;
        int row = (int)own / 3;
        label.Alignment = overflows ? (TextAlignment)(row * 3 + 2) : own;
    }
}
