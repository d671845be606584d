/*
 * Writes a post's ids, names and attachment as one JSON object by appending to a single
 * StringBuilder, so key order, spacing and number format are decided here and not by serializer
 * settings. Build calls one helper per kind of value; each writes its key through Key and returns
 * the builder, so the comma can follow. The last key takes no comma.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>The compact JSON of a long-tapped post that the host shows as its pop-up; keys in a fixed order.</summary>
public static class LongTapPostJson
{
    /// <summary>
    /// The attachment is read without a check and must not be null. The texts may be null; their
    /// keys are still written.
    /// </summary>
    public static string Build(long interestId, string? interestName, string? interestBg, long spaceId, long spaceLogoId,
        string? logoLastChanged, string? logoExtension, long postId, AttachmentInfo attachment)
    {
        var text = new StringBuilder("{");
        Number(text, "interest_id", interestId).Append(',');
        Text(text, "interest_name", interestName).Append(',');
        Text(text, "interest_bg", interestBg).Append(',');
        Number(text, "space_id", spaceId).Append(',');
        Number(text, "space_logo_id", spaceLogoId).Append(',');
        Text(text, "space_logo_last_changed", logoLastChanged).Append(',');
        Text(text, "space_logo_extension", logoExtension).Append(',');
        Number(text, "post_id", postId).Append(',');
        Number(text, "attachment_id", attachment.Id).Append(',');
        Number(text, "attachment_type", attachment.Type).Append(',');
        Text(text, "attachment_hash_path", attachment.Path).Append(',');
        Fraction(text, "attachment_width", attachment.Width).Append(',');
        Fraction(text, "attachment_height", attachment.Height).Append(',');
        Text(text, "attachment_extension", attachment.Extension);
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Keys are not escaped, so pass only plain names without quotes or backslashes.
    /// </summary>
    private static StringBuilder Key(StringBuilder text, string key) => text.Append('"').Append(key).Append("\":");

    private static StringBuilder Number(StringBuilder text, string key, long value) =>
        Key(text, key).Append(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// JsonConvert.ToString adds the quotes and escapes the content, so a name that contains a
    /// quote still gives valid JSON.
    /// </summary>
    private static StringBuilder Text(StringBuilder text, string key, string? value) =>
        Key(text, key).Append(value is null ? "null" : JsonConvert.ToString(value));

    // Single precision, always with a fraction digit: 720 is written 720.0.
    private static StringBuilder Fraction(StringBuilder text, string key, float value)
    {
        string written = value.ToString("R", CultureInfo.InvariantCulture);
        // A number in exponent form is left alone, since 1E+10.0 would not be valid JSON.
        if (!written.Contains('.') && !written.Contains('E')) written += ".0";
        return Key(text, key).Append(written);
    }
}
