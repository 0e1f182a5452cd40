using Quorvel.Engine.Components;
using Quorvel.Engine.Input;

namespace Quorvel.Engine.UI;

/// <summary>
/// A one-line text field. A click gives it the keyboard (<see cref="InputSystem.TextFocus"/>); it then takes the
/// frame's typed text, Backspace (repeating while held) and Enter, which raises <see cref="OnSubmit"/>. A press
/// elsewhere takes the keyboard away again.
/// </summary>
public sealed class TextInputField : Component, IPointerClickHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string text = "";
    private double backspaceHeldSince = double.NaN;
    private double lastRepeat;

    /// <summary>The label showing the text (and the caret while focused).</summary>
    public Text TextComponent { get; set; } = null!;

    /// <summary>Shown instead while the field is empty and not focused.</summary>
    public Text? Placeholder { get; set; }

    public int CharacterLimit { get; set; } = 4096;

    public EngineEvent<string> OnValueChanged { get; } = new();

    public EngineEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => Input.TextFocus == this;

    public string Text
    {
        get => text;
        set
        {
            var limited = value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            if (limited == text)
            {
                return;
            }

            text = limited;
            Refresh();
            OnValueChanged.Invoke(text, Log);
        }
    }

    public void Focus()
    {
        Input.TextFocus = this;
        Refresh();
    }

    public void Blur()
    {
        if (IsFocused)
        {
            Input.TextFocus = null;
        }

        Refresh();
    }

    public void OnPointerClick(PointerEvent pointer) => Focus();

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable() => Blur();

    protected internal override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        if (Input.GetMouseButtonDown(0) && !UiHitTest.RaycastAll(World, Input.MousePosition).Any(h => h == GameObject))
        {
            Blur();
            return;
        }

        var typed = new string(Input.TypedText.Where(c => !char.IsControl(c)).ToArray());
        if (typed.Length > 0)
        {
            Text = text + typed;
        }

        if (BackspaceFires())
        {
            Text = RemoveLast(text);
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            OnSubmit.Invoke(text, Log);
        }

        Refresh();
    }

    /// <summary>The last character, or the last pair when it is one of a surrogate pair.</summary>
    private static string RemoveLast(string s)
    {
        if (s.Length == 0)
        {
            return s;
        }

        var cut = s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? 2 : 1;
        return s[..^cut];
    }

    /// <summary>Once when pressed, then, after a pause, at a steady rate while held (by the unscaled clock).</summary>
    private bool BackspaceFires()
    {
        var now = Time.RealTime;
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            backspaceHeldSince = now;
            lastRepeat = now;
            return true;
        }

        if (!Input.GetKey(KeyCode.Backspace))
        {
            backspaceHeldSince = double.NaN;
            return false;
        }

        if (now - backspaceHeldSince >= RepeatDelay && now - lastRepeat >= RepeatInterval)
        {
            lastRepeat = now;
            return true;
        }

        return false;
    }

    private void Refresh()
    {
        if (TextComponent is null)
        {
            return;
        }

        // The caret blinks at 1 Hz while the field has the keyboard.
        var caret = IsFocused && Time.RealTime % 1.0 < 0.5 ? "|" : "";
        TextComponent.Value = text + caret;
        if (IsFocused)
        {
            // Its next turn is due even when nothing else happens.
            Time.WakeIn((float)(0.5 - (Time.RealTime % 0.5)));
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = text.Length == 0 && !IsFocused;
        }
    }
}
