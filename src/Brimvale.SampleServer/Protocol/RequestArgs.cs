using Newtonsoft.Json.Linq;

namespace Brimvale.SampleServer.Protocol;

/// <summary>A request that lacks a key its command needs, or carries one of the wrong kind.</summary>
public sealed class BadRequestException(string message) : Exception(message);

/// <summary>Typed reads of a request's keys.</summary>
internal sealed class RequestArgs(JObject request)
{
    public double Number(string key) =>
        OptionalNumber(key) ?? throw new BadRequestException($"missing \"{key}\"");

    public double? OptionalNumber(string key)
    {
        var token = request[key];
        if (token is null || token.Type == JTokenType.Null) return null;
        if (token.Type is not (JTokenType.Integer or JTokenType.Float))
            throw new BadRequestException($"\"{key}\" is not a number");
        // Whole numbers past 64 bits arrive as big integers, which no world position reaches.
        if (token is JValue { Value: System.Numerics.BigInteger })
            throw new BadRequestException($"\"{key}\" is out of range");
        var value = token.Value<double>();
        return double.IsFinite(value) ? value : throw new BadRequestException($"\"{key}\" is not finite");
    }

    public long Id(string key) => (long)Math.Truncate(Number(key));

    public int Limit(string key, int fallback, int max)
    {
        var value = OptionalNumber(key);
        return value is null ? fallback : (int)Math.Clamp(Math.Truncate(value.Value), 0, max);
    }
}
