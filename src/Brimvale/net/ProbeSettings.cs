namespace Brimvale;

/// <summary>The reachability page and the text it must carry within its first 80 characters.</summary>
public sealed record ProbeSettings(string? Url, string? Marker)
{
    public const string UrlVariable = "BRIMVALE_PROBE_URL";
    public const string MarkerVariable = "BRIMVALE_PROBE_MARKER";

    public static ProbeSettings FromEnvironment() =>
        new(Environment.GetEnvironmentVariable(UrlVariable), Environment.GetEnvironmentVariable(MarkerVariable));
}
