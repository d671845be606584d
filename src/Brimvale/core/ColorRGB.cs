/*
 * Parses three or six hex digits, with or without a leading "#", into an immutable colour. The
 * constructor normalises the text first, then derives every other field from the parsed number,
 * and throws on bad input. TryCreate checks the same conditions beforehand and reports false
 * instead, which suits text from outside.
 */
using System.Globalization;

namespace Brimvale;

/// <summary>A hex colour text read into bytes, with a darkness judgement for choosing contrasting text.</summary>
public readonly struct ColorRGB
{
    public readonly byte R;
    public readonly byte G;
    public readonly byte B;
    public readonly string HexColor;
    public readonly int DecimalHexColor;
    public readonly byte Luminance;
    public readonly byte YIC;
    public readonly bool IsDark;

    public ColorRGB(string? hexColor)
    {
        HexColor = FixAndBasicValidateHexColorString(hexColor);
        // The text check before this covers only the length, so six characters that are not all
        // hex digits fail here with a FormatException.
        DecimalHexColor = int.Parse(HexColor, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        R = (byte)(DecimalHexColor >> 16);
        // The cast keeps the low eight bits, which drops the red left above them: "ff8000" gives R
        // 255, G 128 and B 0.
        G = (byte)(DecimalHexColor >> 8);
        B = (byte)DecimalHexColor;
        Luminance = (byte)(0.2126 * R + 0.7152 * G + 0.0722 * B);
        YIC = (byte)((299 * R + 587 * G + 114 * B) / 1000);
        // Either measure alone is enough to count as dark. For "ff8000" Luminance is 145, which
        // passes, but YIC is 151, below 177, so the colour is dark.
        IsDark = Luminance < 80 || YIC < 177;
    }

    /// <summary>False for a text the constructor would refuse; never throws.</summary>
    public static bool TryCreate(string? hexColor, out ColorRGB color)
    {
        // On false the caller receives the default struct, whose HexColor is null.
        color = default;
        if (string.IsNullOrEmpty(hexColor)) return false;
        var text = hexColor[0] == '#' ? hexColor[1..] : hexColor;
        if (text.Length is not (3 or 6) || !text.All(Uri.IsHexDigit)) return false;
        color = new ColorRGB(hexColor);
        return true;
    }

    /// <summary>Drops one leading "#", widens "abc" to "aabbcc", and requires six characters.</summary>
    public static string FixAndBasicValidateHexColorString(string? text)
    {
        if (string.IsNullOrEmpty(text))
            throw new ArgumentNullException(nameof(text));
        if (text[0] == '#')
            text = text[1..];
        if (text.Length == 3)
            text = string.Concat(text[0], text[0], text[1], text[1], text[2], text[2]);
        if (text.Length != 6)
            throw new ArgumentOutOfRangeException(nameof(text), text, "a hex colour needs six digits");
        return text;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "#{0} [{1,-20} R:{2,-5} G:{3,-5} B:{4,-5} Dark:{5,-5} Lum:{6,-5} YIC:{7,-5}",
        HexColor, DecimalHexColor + "]", R, G, B, IsDark ? "T" : "F", Luminance, YIC);
}
