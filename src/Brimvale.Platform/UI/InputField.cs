using System.Globalization;
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// A one-line text entry. A click gives it the keyboard; it then takes the characters typed each frame, Backspace
/// takes the last one away, and Enter submits the text and gives the keyboard back, as does a touch elsewhere. A
/// blinking caret stands after the text while it has the keyboard. A text wider than its label shows its end, the
/// letters last typed, as far as the label holds.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public const float CaretWidth = 2f;
    /// <summary>Seconds the caret shows, then hides, while the field has the keyboard.</summary>
    public const float CaretHalfPeriod = 0.5f;

    private string value = "";
    private Image? caret;
    private float caretSince;

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty and the field does not have the keyboard.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public event Action<string>? OnValueChanged;
    /// <summary>Enter was pressed; carries the text.</summary>
    public event Action<string>? OnSubmit;

    public bool IsFocused { get; private set; }

    public string text
    {
        get => value;
        set => Set(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string text) => Set(text ?? "", notify: false);

    private void Set(string text, bool notify)
    {
        if (CharacterLimit > 0 && new StringInfo(text).LengthInTextElements > CharacterLimit)
            text = new StringInfo(text).SubstringByTextElements(0, CharacterLimit);
        if (text == value) return;
        value = text;
        Show();
        if (notify) Raise(OnValueChanged, value, "OnValueChanged");
    }

    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        IsFocused = true;
        Engine.Input.KeyboardOwner = this;
        caretSince = Engine.Time.UnscaledTime;
        Show();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (ReferenceEquals(Engine.Input.KeyboardOwner, this)) Engine.Input.KeyboardOwner = null;
        Show();
    }

    protected internal override void OnDisable() => DeactivateInputField();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        if (!ReferenceEquals(input.KeyboardOwner, this) || TouchedElsewhere(input))
        {
            DeactivateInputField();
            return;
        }
        string typed = input.InputString;
        if (typed.Length > 0)
        {
            string kept = string.Concat(typed.Where(c => !char.IsControl(c)));
            if (kept.Length > 0) Edit(value + kept);
        }
        if (input.TakeKeyDown("Backspace") && value.Length > 0)
        {
            var letters = new StringInfo(value);
            Edit(letters.SubstringByTextElements(0, letters.LengthInTextElements - 1));
        }
        bool submit = input.TakeKeyDown("Return") | input.TakeKeyDown("KpEnter");
        if (submit)
        {
            DeactivateInputField();
            Raise(OnSubmit, value, "OnSubmit");
            return;
        }
        Show();
    }

    private void Edit(string text)
    {
        Set(text, notify: true);
        caretSince = Engine.Time.UnscaledTime;
    }

    private bool TouchedElsewhere(InputState input)
    {
        var rect = RectTransform;
        foreach (var f in input.Fingers)
            if (f.Phase == FingerPhase.Began && (rect is null || !rect.ContainsScreenPoint(f.Position))) return true;
        return false;
    }

    private RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The label's text, the placeholder and the caret as the field stands.</summary>
    private void Show()
    {
        if (TextComponent is not null && TextComponent)
        {
            string shown = Shown(TextComponent);
            if (TextComponent.text != shown) TextComponent.text = shown;
        }
        if (Placeholder is not null && Placeholder) Placeholder.Enabled = value.Length == 0 && !IsFocused;
        var bar = Caret();
        if (bar is null) return;
        bool lit = IsFocused && (int)((Engine.Time.UnscaledTime - caretSince) / CaretHalfPeriod) % 2 == 0;
        bar.Enabled = lit;
        if (lit) PlaceCaret(bar);
    }

    /// <summary>A thin bar under the label, made the first time the label needs one.</summary>
    private Image? Caret()
    {
        if (caret is not null && caret) return caret;
        if (TextComponent is null || !TextComponent) return null;
        var o = new SceneObject(Engine, "Caret", TextComponent.Transform);
        var r = o.AddComponent<RectTransform>();
        r.Anchor = new Vector2(0f, 0.5f);
        r.Pivot = new Vector2(0f, 0.5f);
        caret = o.AddComponent<Image>();
        caret.RaycastTarget = false;
        caret.Enabled = false;
        return caret;
    }

    private float Width(string text, Text label)
    {
        var metrics = RenderRegistry.Of(Engine).TextMetrics;
        float width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += metrics.Advance(rune.Value, label.FontSize);
        return width;
    }

    /// <summary>The end of the text that fits the label's width: letters past it would spill out of the field.</summary>
    private string Shown(Text label)
    {
        float room = label.RectTransform.CanvasRect.width;
        if (room <= 0f || Width(value, label) <= room) return value;
        // Letters are taken from the end while they fit; the last one typed always shows.
        var starts = StringInfo.ParseCombiningCharacters(value);
        int from = starts.Length - 1;
        float width = Width(value[starts[from]..], label);
        while (from > 0)
        {
            float letter = Width(value[starts[from - 1]..starts[from]], label);
            if (width + letter > room) break;
            width += letter;
            from--;
        }
        return value[starts[from]..];
    }

    private void PlaceCaret(Image bar)
    {
        var label = TextComponent!;
        float width = Width(label.text, label);
        float room = label.RectTransform.CanvasRect.width;
        // Where the text's end falls in the label: its alignment's column says where the line starts.
        float x = ((int)label.Alignment % 3) switch
        {
            0 => width,
            1 => (room + width) / 2f,
            _ => room,
        };
        var r = bar.RectTransform;
        r.AnchoredPosition = new Vector2(MathF.Min(x, room), 0f);
        r.SizeDelta = new Vector2(CaretWidth, label.FontSize * 1.15f);
        bar.Color = label.Color;
    }
}
