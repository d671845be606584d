/*
 * Keeps two on-screen counters whose label texts double as their own format strings. OnAwake
 * captures those texts before the first write replaces their {0} with a number, and both Register
 * methods do nothing until that has happened.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Shows the most spaces one grid cell received and the running count of interesting spaces.</summary>
public sealed class FennickLogger : Singleton<FennickLogger>
{
    public Text? SpacesPerBlock;
    public Text? CoolSpaces;
    public int maxSpacesCount;
    public int coolSpaces;
    private string? spacesFormat;
    private string? coolFormat;

    protected override void OnAwake()
    {
        // Both labels must be set by now; with one missing neither format is captured, and both
        // counters stay still.
        if (SpacesPerBlock is null || CoolSpaces is null) return;
        spacesFormat = SpacesPerBlock.text;
        coolFormat = CoolSpaces.text;
    }

    public void RegisterLoadedSpaces(int spacesCount)
    {
        // Only a new maximum passes: counts of 3, 5 and 4 leave 5 on show.
        if (spacesCount <= maxSpacesCount || SpacesPerBlock is null || spacesFormat is null) return;
        maxSpacesCount = spacesCount;
        SpacesPerBlock.text = Show(spacesFormat, maxSpacesCount);
    }

    public void RegisterCoolSpaces(int coolSpaces)
    {
        if (CoolSpaces is null || coolFormat is null) return;
        this.coolSpaces += coolSpaces;
        CoolSpaces.text = Show(coolFormat, this.coolSpaces);
    }

    private static string Show(string format, int value) => format.Replace("{0}", value.ToString(CultureInfo.InvariantCulture));
}
