using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Mathematics;
using Ludix.Timing;
using Ludix.UI.Events;
namespace Ludix.UI;

/// <summary>
/// A single-line text entry: pressing it gives it focus, typed characters are appended (up to
/// <see cref="CharacterLimit"/>, filtered by <see cref="ContentType"/>), Backspace deletes (a typed "\b" is a repeat of a held Backspace), Ctrl+V pastes,
/// Enter submits and Escape or a press elsewhere ends editing. It shows its text in <see cref="TextComponent"/>
/// with a blinking caret while focused, and <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, ISelectHandler, IDeselectHandler
{
    private string text = string.Empty;
    private float caretStart;

    /// <summary>Runs with the new text after every change.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when Enter is pressed.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>Runs with the text whenever editing ends (Enter, Escape, or focus lost).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The longest text accepted; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1f);

    public bool IsFocused { get; private set; }

    /// <summary>Shows one '*' per character instead of the text (a password); <see cref="Text"/> still holds the real text.</summary>
    public bool Masked { get; set; }

    /// <summary>The text; setting it trims to the limit and runs <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>Sets the text without running <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    public void ActivateInputField()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        EventSystem.Current?.SetSelected(GameObject);
        Focus();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (EventSystem.Current is { } events && events.Selected == GameObject) events.SetSelected(null);
        Refresh();
        OnEndEdit.Invoke(text);
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnSelect() => Focus();

    public void OnDeselect() => DeactivateInputField();

    private void Focus()
    {
        if (!Interactable || !CanvasGroup.AllowsInteraction(GameObject)) return;
        IsFocused = true;
        caretStart = Time.UnscaledTime;
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        if (IsFocused && (!Interactable || !CanvasGroup.AllowsInteraction(GameObject)))
        {
            DeactivateInputField();
            return;
        }
        if (IsFocused) HandleKeys();
        Refresh();
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(text);
            DeactivateInputField();
            return;
        }
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        // The first press deletes as a typed "\b" does, so a pair of surrogates always goes as one character.
        if (Input.GetKeyDown(Key.Backspace)) Append("\b");
        if (control && Input.GetKeyDown(Key.V)) Append(Clipboard.Text);
        if (!control && Input.TypedText.Length > 0) Append(Input.TypedText);
    }

    private void Append(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        var builder = new System.Text.StringBuilder(text);
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                // Backspace: its first press, or a repeat of a held key.
                if (builder.Length > 0) builder.Length -= builder.Length >= 2 && char.IsLowSurrogate(builder[^1]) && char.IsHighSurrogate(builder[^2]) ? 2 : 1;
                continue;
            }
            if (CharacterLimit > 0 && builder.Length >= CharacterLimit) break;
            if (Accepts(c, builder.Length)) builder.Append(c);
        }
        SetText(builder.ToString(), notify: true);
    }

    private bool Accepts(char c, int position)
    {
        if (char.IsControl(c) || c == '\n' || c == '\r') return false;
        return ContentType switch
        {
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0),
            _ => true,
        };
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caretStart = Time.UnscaledTime;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Content = Masked ? MaskOf(text.Length) : text;
            TextComponent.CaretColor = CaretColor;
            // The caret shows for half of every second of real time, restarting at each edit.
            TextComponent.CaretVisible = IsFocused && (Time.UnscaledTime - caretStart) % 1f < 0.5f;
        }
        Placeholder?.GameObject.SetActive(text.Length == 0);
    }

    private string mask = string.Empty;

    private string MaskOf(int length)
    {
        if (mask.Length != length) mask = new string('*', length);
        return mask;
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
    }
}
