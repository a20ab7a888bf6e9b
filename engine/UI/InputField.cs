using Drift.Engine.Input;

namespace Drift.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password }

/// <summary>
/// An editable single-line text. Focus by clicking (or <see cref="ActivateInputField"/>); while focused, typed
/// characters insert at the caret, Backspace/Delete remove, arrows/Home/End move the caret, Ctrl+A selects the
/// whole text (typing, Backspace or Delete then replace it), Enter submits and ends editing, Escape restores the
/// text from before editing and ends it. Clicking elsewhere ends editing.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    private string textBeforeEdit = "";
    private int caret;
    private int characterLimit;
    private bool allSelected;

    /// <summary>Label the text is shown in (masked for passwords).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool ReadOnly { get; set; }

    /// <summary>Whether focusing the field selects its whole text, so a suggested value is replaced by typing (default false).</summary>
    public bool SelectAllOnFocus { get; set; }

    /// <summary>Whether the whole (non-empty) text is selected; typing, Backspace or Delete replace it.</summary>
    public bool IsAllSelected => allSelected && text.Length > 0;

    /// <summary>Most characters allowed; 0 means no limit (default 0). Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text.Substring(0, characterLimit), notify: true);
        }
    }

    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>Editing ended (Enter, Escape, focus lost), with the final text.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();
    /// <summary>Enter pressed while editing, with the text.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>The text (setting it from code keeps the limit and moves the caret to the end).</summary>
    public string Text
    {
        get => text;
        set
        {
            SetText(Limit(value ?? ""), notify: true);
            caret = text.Length;
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        SetText(Limit(value ?? ""), notify: false);
        caret = text.Length;
    }

    /// <summary>Caret index 0..text length.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The text as displayed (passwords as '*').</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', text.Length) : text;

    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable()) return;
        IsFocused = true;
        textBeforeEdit = text;
        caret = text.Length;
        allSelected = SelectAllOnFocus;
        if (!ReferenceEquals(EventSystem.Current.CurrentSelectedGameObject, GameObject)) Select();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        allSelected = false;
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    /// <summary>Selects the whole text and puts the caret at its end.</summary>
    public void SelectAll()
    {
        allSelected = true;
        caret = text.Length;
    }

    internal override void OnSelected()
    {
        base.OnSelected();
        ActivateInputField();
    }

    internal override void OnDeselected()
    {
        base.OnDeselected();
        DeactivateInputField();
    }

    /// <summary>Inserts characters at the caret as if typed (filtered by content type and the limit).</summary>
    public void InsertText(string typed)
    {
        if (ReadOnly) return;
        var s = text;
        var c = caret;
        if (IsAllSelected && HasAcceptedCharacter(typed))
        {
            s = "";
            c = 0;
        }
        allSelected = false;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch) || !Accepts(ch, s, c)) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) break;
            s = s.Insert(c, ch.ToString());
            c++;
        }
        caret = c;
        SetText(s, notify: true);
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (ReadOnly || RemoveSelection() || caret == 0) return;
        caret--;
        SetText(text.Remove(caret, 1), notify: true);
    }

    /// <summary>Deletes the character after the caret.</summary>
    public void Delete()
    {
        if (ReadOnly || RemoveSelection() || caret >= text.Length) return;
        SetText(text.Remove(caret, 1), notify: true);
    }

    /// <summary>Enter: submit and end editing.</summary>
    public void Submit()
    {
        if (!IsFocused) return;
        OnSubmit.Invoke(text);
        DeactivateInputField();
    }

    /// <summary>Escape: back to the text from before editing, end editing.</summary>
    public void CancelEdit()
    {
        if (!IsFocused) return;
        SetText(textBeforeEdit, notify: true);
        caret = text.Length;
        DeactivateInputField();
    }

    /// <summary>Applies this frame's keyboard to the focused field.</summary>
    internal void ProcessKeyboard(KeyboardDevice kb)
    {
        if (!IsFocused) return;
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (kb.WasPressedThisFrame(Key.Escape)) { CancelEdit(); return; }
        if (kb.WasPressedThisFrame(Key.Enter) || kb.WasPressedThisFrame(Key.NumpadEnter)) { Submit(); return; }
        var ctrl = kb.IsPressed(Key.LeftCtrl) || kb.IsPressed(Key.RightCtrl);
        if (ctrl && kb.WasPressedThisFrame(Key.A)) { SelectAll(); return; }
        if (kb.WasPressedThisFrame(Key.Backspace)) Backspace();
        if (kb.WasPressedThisFrame(Key.Delete)) Delete();
        if (kb.WasPressedThisFrame(Key.LeftArrow)) MoveCaret(caret - 1);
        if (kb.WasPressedThisFrame(Key.RightArrow)) MoveCaret(caret + 1);
        if (kb.WasPressedThisFrame(Key.Home)) MoveCaret(0);
        if (kb.WasPressedThisFrame(Key.End)) MoveCaret(text.Length);
        var typed = kb.TypedCharacters;
        if (typed.Count == 0 || ctrl) return; // Ctrl+letter is a shortcut, not text
        Span<char> buffer = stackalloc char[Math.Min(typed.Count, 64)];
        for (var i = 0; i < buffer.Length; i++) buffer[i] = typed[i];
        InsertText(new string(buffer));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private bool Accepts(char ch, string current, int at) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsDigit(ch) || (ch == '-' && at == 0 && !current.Contains('-')),
        InputContentType.DecimalNumber => char.IsDigit(ch) || (ch == '-' && at == 0 && !current.Contains('-')) || (ch == '.' && !current.Contains('.')),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(ch),
        InputContentType.Name => char.IsLetter(ch) || ch == ' ' || ch == '-' || ch == '\'',
        _ => true,
    };

    private void MoveCaret(int to)
    {
        allSelected = false;
        CaretPosition = to;
    }

    /// <summary>Removes the selected text, if any; true when something was removed.</summary>
    private bool RemoveSelection()
    {
        if (!IsAllSelected) return false;
        allSelected = false;
        caret = 0;
        SetText("", notify: true);
        return true;
    }

    private bool HasAcceptedCharacter(string typed)
    {
        foreach (var ch in typed)
            if (!char.IsControl(ch) && Accepts(ch, "", 0)) return true;
        return false;
    }

    private string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s.Substring(0, characterLimit) : s;

    private void SetText(string value, bool notify)
    {
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void UpdateLabel()
    {
        if (TextComponent != null && TextComponent.IsAlive) TextComponent.Value = DisplayText;
        if (Placeholder != null && Placeholder.IsAlive) Placeholder.Enabled = text.Length == 0;
    }
}
