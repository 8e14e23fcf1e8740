using Pelmora.Platform.Input;

namespace Pelmora.Platform.UI;

public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>
/// A text entry box. Tapping it selects it (the keyboard's typed text then goes in), tapping elsewhere,
/// Return or the back key ends the edit. Typed characters that the content type or the character limit
/// refuse are dropped.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string text = "";

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }
    public bool IsFocused { get; private set; }

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();
    public UIEvent<string> OnSelect { get; private set; } = new();
    public UIEvent<string> OnDeselect { get; private set; } = new();
    public UIEvent<string> OnSubmit { get; private set; } = new();

    public string Value
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = new System.Text.StringBuilder();
        foreach (var ch in value)
            if (Accepts(ch, filtered)) filtered.Append(ch);
        var v = filtered.ToString();
        if (v == text) { Refresh(); return; }
        text = v;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>Selects the field (as a tap does).</summary>
    public void ActivateInputField() => EventSystem.Of(GameObject.Engine).SetSelectedGameObject(GameObject);

    public void DeactivateInputField()
    {
        var es = EventSystem.Of(GameObject.Engine);
        if (ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(null);
    }

    public void OnPointerClick(PointerEventData e) { }

    void ISelectHandler.OnSelect()
    {
        if (!IsInteractable() || IsFocused) return;
        IsFocused = true;
        Refresh();
        OnSelect.Invoke(text);
    }

    void IDeselectHandler.OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        caretShown = false;
        Refresh();
        OnEndEdit.Invoke(text);
        OnDeselect.Invoke(text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    // Hidden while editing: the edit ends (with its event) rather than taking keys again when shown.
    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        BlinkCaret();
        var input = InputState.Of(GameObject.Engine);
        var typed = input.TypedThisFrame;
        var submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        var back = input.BackPressed;
        if (!ReadOnly && typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(text);
            foreach (var ch in typed)
            {
                if (ch == '\b') { sb.Length -= LastCodepointLength(sb.ToString()); continue; }
                if (ch is '\n' or '\r') { submit = true; break; }
                if (Accepts(ch, sb)) sb.Append(ch);
            }
            SetText(sb.ToString(), true);
        }
        else if (!ReadOnly && input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            SetText(text[..^LastCodepointLength(text)], true);
        }
        if (submit) OnSubmit.Invoke(text);
        if (submit || back) DeactivateInputField();
    }

    /// <summary>
    /// Backspace takes the last code point, as Indic keyboards do (a vowel sign goes, its consonant stays), never
    /// half of a surrogate pair; the caret after the text thus always stands at a cluster's end.
    /// </summary>
    private static int LastCodepointLength(string value) =>
        value.Length == 0 ? 0 : value.Length > 1 && char.IsSurrogatePair(value[^2], value[^1]) ? 2 : 1;

    private bool Accepts(char ch, System.Text.StringBuilder current)
    {
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        if (char.IsControl(ch)) return false;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0) || (ch == '.' && !current.ToString().Contains('.')),
            ContentType.Pin => char.IsAsciiDigit(ch),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
            ContentType.Name => char.IsLetter(ch) || ch is ' ' or '\'' or '-',
            ContentType.EmailAddress => !char.IsWhiteSpace(ch),
            _ => true,
        };
    }

    private bool caretShown;

    /// <summary>While focused, a caret after the text blinks twice a second.</summary>
    private void BlinkCaret()
    {
        var on = IsFocused && (int)(GameObject.Engine.Time.UnscaledTimeSinceStart * 2) % 2 == 0;
        if (on == caretShown) return;
        caretShown = on;
        Refresh();
    }

    /// <summary>What the field shows: the text (masked for passwords, one mark per letter) and the caret while focused.</summary>
    public string DisplayText => (ContentType == ContentType.Password ? new string('*', Rendering.TextClusters.Count(text)) : text) + (caretShown && IsFocused ? "|" : "");

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = DisplayText;
        }
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0 && !IsFocused;
    }

    protected internal override Scenes.Component CloneShallow()
    {
        var copy = (InputField)base.CloneShallow();
        copy.OnValueChanged = OnValueChanged.Copy();
        copy.OnEndEdit = OnEndEdit.Copy();
        copy.OnSelect = OnSelect.Copy();
        copy.OnDeselect = OnDeselect.Copy();
        copy.OnSubmit = OnSubmit.Copy();
        copy.IsFocused = false;
        return copy;
    }
}

/// <summary>A drop-down's options and its caption (the chosen option's text).</summary>
public sealed class Dropdown : Selectable
{
    private int value;

    public List<string> Options { get; } = [];
    public Text? CaptionText { get; set; }
    public UIEvent<int> OnValueChanged { get; private set; } = new();

    public int Value
    {
        get => value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            var changed = v != this.value;
            this.value = v;
            RefreshShownValue();
            if (changed) OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null) CaptionText.Value = value < Options.Count ? Options[value] : "";
    }

    protected internal override Scenes.Component CloneShallow()
    {
        // A copy gets its own listener list holding the template's (its options list is copied with it).
        var copy = (Dropdown)base.CloneShallow();
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }
}
