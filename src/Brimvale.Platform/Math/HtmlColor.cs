/*
 * Reduces each accepted colour form to eight hex digits, RRGGBBAA, and reads those as one 32-bit
 * number that is then split into four channels.
 */
using System.Globalization;

namespace Brimvale.Platform;

/// <summary>HTML colour texts: "#" with 3, 4, 6 or 8 hex digits (RGB, RGBA, RRGGBB, RRGGBBAA) or a basic name.</summary>
public static class HtmlColor
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = "000000", ["silver"] = "C0C0C0", ["gray"] = "808080", ["grey"] = "808080",
        ["white"] = "FFFFFF", ["maroon"] = "800000", ["red"] = "FF0000", ["purple"] = "800080",
        ["fuchsia"] = "FF00FF", ["magenta"] = "FF00FF", ["green"] = "008000", ["lime"] = "00FF00",
        ["olive"] = "808000", ["yellow"] = "FFFF00", ["navy"] = "000080", ["blue"] = "0000FF",
        ["teal"] = "008080", ["aqua"] = "00FFFF", ["cyan"] = "00FFFF", ["orange"] = "FFA500",
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
            return false;

        string digits;
        if (text[0] == '#')
            digits = text[1..];
        else if (Names.TryGetValue(text, out var named))
            digits = named;
        else
            return false;

        // Doubling a digit maps 0..F evenly onto 00..FF: "f80" becomes "ff8800", which still gets
        // its alpha below, while "f808" becomes "ff880088" and is complete.
        if (digits.Length is 3 or 4)
            digits = string.Concat(digits.Select(c => new string(c, 2)));
        if (digits.Length == 6)
            digits += "FF";
        // The length test is needed beside the parse, which would take shorter texts as well; the
        // hex style alone refuses signs and spaces.
        if (digits.Length != 8 || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            return false;

        // Red sits in the top byte: "orange" ends as FFA500FF, so green is 165 / 255, about 0.647.
        color = new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        return true;
    }
}
