namespace Brimvale.Platform;

/// <summary>Shows a phrase's translation on the label or rich text of its object, again whenever the language changes.</summary>
public sealed class LocalizedText : Component
{
    public string Phrase = "";

    protected internal override void OnEnable()
    {
        Localization.Of(Engine).LanguageChanged += Apply;
        Apply();
    }

    protected internal override void OnDisable() => Localization.Of(Engine).LanguageChanged -= Apply;

    public void Apply()
    {
        if (Phrase.Length == 0) return;
        var text = Localization.Of(Engine).Translate(Phrase);
        if (GetComponent<Text>() is { } label) label.text = text;
        else if (GetComponent<RichTextMesh>() is { } rich) rich.text = text;
    }
}
