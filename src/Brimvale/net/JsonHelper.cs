using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Brimvale;

/// <summary>JSON texts to typed records and back, with the settings the system relies on.</summary>
public static class JsonHelper
{
    // A null leaves the member at its default instead of failing on a value-type member; texts that look
    // like dates stay the texts they were.
    // A non-finite number ("NaN", "Infinity", or beyond single precision) would carry on as a position, size or
    // depth that no camera or layout can use: such a record does not read.
    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        Converters = { new FiniteNumberConverter() },
    };

    private static readonly JsonSerializerSettings CompactSettings = new()
    {
        Formatting = Formatting.None,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
    };

    private static readonly JsonSerializerSettings FieldSettings = new()
    {
        ContractResolver = new PublicFieldsResolver(),
    };

    internal static JsonSerializer Reader { get; } = JsonSerializer.Create(ReadSettings);

    public static List<T> getJsonArrayList<T>(string json) =>
        JsonConvert.DeserializeObject<List<T>>(json, ReadSettings) ?? throw new JsonException("expected a JSON array, got null");

    public static T getObject<T>(string json) =>
        JsonConvert.DeserializeObject<T>(json, ReadSettings) ?? throw new JsonException("expected a JSON object, got null");

    /// <summary>
    /// One JSON object, keys in their order and numbers and date-like texts as they were written, so that an
    /// object written again reads the same; anything after the object is refused.
    /// </summary>
    public static JObject ParseObject(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader);
        if (reader.Read()) throw new JsonReaderException("text after the JSON object");
        return token as JObject ?? throw new JsonReaderException("expected a JSON object, got " + token.Type);
    }

    /// <summary>A list of records straight from a parsed array.</summary>
    public static List<T> getJsonArrayList<T>(JToken array) =>
        array is JArray ? array.ToObject<List<T>>(Reader) ?? [] : throw new JsonException("expected a JSON array, got " + array.Type);

    public static string arrayListToJson<T>(List<T> list) => JsonConvert.SerializeObject(list);

    /// <summary>Compact; a member that refers back to an object being written is left out.</summary>
    public static string objectToJsonNew<T>(T obj) => JsonConvert.SerializeObject(obj, CompactSettings);

    /// <summary>Public fields only, under their own names.</summary>
    public static string objectToJson<T>(T obj) => JsonConvert.SerializeObject(obj, FieldSettings);

    /// <summary>An object whose only key is "array".</summary>
    public static string arrayToJson<T>(T[] array) => objectToJson(new Wrapper<T> { array = array });

    private sealed class Wrapper<T>
    {
        public T[] array = [];
    }

    private sealed class FiniteNumberConverter : JsonConverter
    {
        public override bool CanWrite => false;

        public override bool CanConvert(Type objectType) =>
            objectType == typeof(float) || objectType == typeof(double) || objectType == typeof(float?) || objectType == typeof(double?);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            bool single = objectType == typeof(float) || objectType == typeof(float?);
            double value;
            switch (reader.TokenType)
            {
                case JsonToken.Null when Nullable.GetUnderlyingType(objectType) is not null:
                    return null;
                case JsonToken.Integer or JsonToken.Float:
                    value = reader.Value is System.Numerics.BigInteger big ? (double)big
                        : Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case JsonToken.String when double.TryParse((string?)reader.Value, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out value):
                    break;
                default:
                    throw new JsonSerializationException($"no number at {reader.Path}");
            }
            if (single ? !float.IsFinite((float)value) : !double.IsFinite(value))
                throw new JsonSerializationException($"not a finite number at {reader.Path}");
            return single ? (object)(float)value : value;
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
    }

    private sealed class PublicFieldsResolver : DefaultContractResolver
    {
        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var properties = new List<JsonProperty>();
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var property = CreateProperty(field, memberSerialization);
                property.PropertyName = field.Name;
                property.Readable = true;
                property.Ignored = false;
                properties.Add(property);
            }
            return properties;
        }
    }
}
