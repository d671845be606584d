using Brimvale.Platform;

namespace Brimvale;

/// <summary>The lucky button's country picture.</summary>
public sealed class FeelingLuckyButtonImageAssigner : Component
{
    public int countryCount = 1;

    public int CountryIndex { get; private set; } = -1;

    public void SetCountryIcon(int index)
    {
        if (index < 0 || index >= countryCount)
        {
            Log.Warning($"No country picture {index}");
            return;
        }
        CountryIndex = index;
    }
}
