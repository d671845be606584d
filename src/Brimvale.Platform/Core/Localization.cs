using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>
/// Translated texts by phrase name for the current language, and an event when the language changes. A language's
/// table is the resource "Localization/&lt;language&gt;": one "phrase=text" a line, "\n" in a text for a line feed.
/// </summary>
public sealed class Localization
{
    private static readonly ConditionalWeakTable<Engine, Localization> all = new();
    private readonly Engine engine;
    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private string language = "en";

    private Localization(Engine engine) => this.engine = engine;

    public static Localization Of(Engine engine) => all.GetValue(engine, e => new Localization(e));

    public event Action? LanguageChanged;

    public string Language
    {
        get => language;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value == language) return;
            language = value;
            var handler = LanguageChanged;
            if (handler is null) return;
            foreach (var listener in handler.GetInvocationList())
            {
                try { ((Action)listener)(); }
                catch (Exception e) { engine.Log.Error($"Localization LanguageChanged event : {e.Message}"); }
            }
        }
    }

    /// <summary>The phrase in the current language; the phrase's own name when no table has it.</summary>
    public string Translate(string phrase)
    {
        if (Table(language).TryGetValue(phrase, out var text)) return text;
        return Table("en").TryGetValue(phrase, out text) ? text : phrase;
    }

    private Dictionary<string, string> Table(string name)
    {
        if (tables.TryGetValue(name, out var table)) return table;
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Language names come from the host: keep them to plain names inside the tables' folder.
        if (name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            foreach (var line in (engine.Resources.LoadText("Localization/" + name) ?? "").Split('\n'))
            {
                int eq = line.IndexOf('=');
                if (eq > 0) table[line[..eq].Trim()] = line[(eq + 1)..].TrimEnd('\r').Replace("\\n", "\n");
            }
        }
        return tables[name] = table;
    }
}
