/*
 * Shapes the Arabic text of a sibling Text or RichTextMesh on enabling and on each language
 * change. Plain text goes through ArabicShaper whole, while rich text is laid out paragraph by
 * paragraph, cut where it wraps and restacked. The mesh itself does the measuring, so its text is
 * overwritten until FixTextLines assigns the result.
 */
using System.Collections;
using System.Text;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Re-shapes its interface text for display whenever the language changes.</summary>
public sealed class ArabicRealtimeFixer : Component
{
    private const int LineSlots = 30;

    public Text? myText;
    public RichTextMesh? myRichText;

    protected override void Awake()
    {
        myText = GetComponent<Text>();
        myRichText = GetComponent<RichTextMesh>();
    }

    protected override void OnEnable()
    {
        Localization.Of(Engine).LanguageChanged += OnTranslationChanged;
        // Language changes go unheard while disabled, so enabling runs the handler once itself.
        OnTranslationChanged();
    }

    protected override void OnDisable() => Localization.Of(Engine).LanguageChanged -= OnTranslationChanged;

    public void OnTranslationChanged()
    {
        if (myText is not null)
        {
            var text = myText.text;
            myText.text = text.IsArabic() ? ArabicShaper.Fix(text) : text;
        }
        else if (myRichText is not null)
        {
            var text = myRichText.text;
            if (text.IsArabic()) StartCoroutine(FixTextLines(myRichText));
            else myRichText.text = text;
        }
    }

    /// <summary>The text of a rich-text mesh with each paragraph shaped and its wrapped lines put in reading order.</summary>
    public string FixLines(RichTextMesh text)
    {
        var paragraphs = text.text.Split('\n');
        var result = new StringBuilder();
        var slots = new string[LineSlots];
        foreach (var paragraph in paragraphs)
        {
            var shaped = ArabicShaper.Fix(paragraph, showDiacritics: false, hinduDigits: false);
            text.text = shaped;
            // Line starts must come from the shaped paragraph, so layout runs before Lines is
            // read.
            text.ForceLayout();
            // The slots are shared by all paragraphs; without clearing, a shorter one would repeat
            // lines of the one before.
            Array.Clear(slots);
            var lines = text.Lines;
            var shown = RichTextMesh.Shown(shaped);
            for (int j = 0; j < lines.Count && j < LineSlots; j++)
            {
                int from = lines[j].FirstCharacter;
                int to = j + 1 < lines.Count ? lines[j + 1].FirstCharacter : shown.Length;
                slots[j] = shown[Math.Min(from, shown.Length)..Math.Min(to, shown.Length)];
                Log.Info(slots[j]);
            }
            text.text = "";
            // Shaping puts a paragraph's beginning at the string's end, so wrapping leaves it on
            // the last line. Going backwards restores reading order: slots 0 and 1 come out as 1,
            // then 0. Empty slots add nothing.
            for (int j = LineSlots - 1; j >= 0; j--)
                if (!string.IsNullOrEmpty(slots[j]) && slots[j] != "\n") result.Append(slots[j]).Append('\n');
        }
        return result.ToString();
    }

    public IEnumerator FixTextLines(RichTextMesh text)
    {
        text.text = FixLines(text);
        yield return new WaitForEndOfFrame();
    }
}
