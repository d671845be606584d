namespace Brimvale;

/// <summary>Where each emoji is drawn in the emoji atlas: keys in atlas order, cells counted from the top row.</summary>
public sealed class EmojiAtlasLookup
{
    public const string ResourceName = "EmojiAtlasLookup";

    public string targetTexture = "emoji01";
    public int column = 16;
    public int raw = 8;
    public List<string> unicode = new();
    private Dictionary<string, int>? lookup;

    /// <summary>Reads one key a line from a text resource; blank lines are skipped.</summary>
    public static EmojiAtlasLookup FromText(string text)
    {
        var atlas = new EmojiAtlasLookup();
        foreach (var line in text.Split('\n'))
            if (line.Trim() is { Length: > 0 } key) atlas.unicode.Add(key);
        atlas.OnEnable();
        return atlas;
    }

    /// <summary>Builds the key map; a repeated key fails the build as a configuration fault.</summary>
    public void OnEnable()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < unicode.Count; i++) map.Add(unicode[i], i);
        lookup = map;
    }

    public (int Column, int Row) GetEmojiIndex(string uniCode)
    {
        if (lookup is null) OnEnable();
        int i = lookup![uniCode];
        return (i % column, raw - 1 - i / column);
    }

    public string SolveEmoji(string unicode)
    {
        if (lookup is null) OnEnable();
        var key = unicode.ToLowerInvariant();
        if (!lookup!.ContainsKey(key)) return "";
        var (col, row) = GetEmojiIndex(key);
        return string.Format("<q={0},{1},{2}>", targetTexture, row, col);
    }
}
