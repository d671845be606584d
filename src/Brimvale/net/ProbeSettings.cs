namespace Brimvale;

/// <summary>The reachability page and the text it must carry within its first 80 characters.</summary>
public sealed record ProbeSettings(string? Url, string? Marker)
{
    public const string UrlVariable = "BRIMVALE_PROBE_URL";
    public const string MarkerVariable = "BRIMVALE_PROBE_MARKER";

    /// <summary>The probe of the connection settings in force (the environment's unless the program set others).</summary>
    public static ProbeSettings FromConnectionSettings()
    {
        var settings = ConnectionSettings.Current;
        return new(settings.ProbeUrl.Length == 0 ? null : settings.ProbeUrl, settings.ProbeMarker.Length == 0 ? null : settings.ProbeMarker);
    }

    public static ProbeSettings FromEnvironment() =>
        new(Environment.GetEnvironmentVariable(UrlVariable), Environment.GetEnvironmentVariable(MarkerVariable));
}
