using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Debug hot keys: digit 1 to 9 loads the scene of that build index at once, past the switcher.</summary>
public sealed class SceneLoader : Component
{
    protected override void Update()
    {
        for (int digit = 1; digit <= 9; digit++)
        {
            if (!Engine.Input.GetKeyDown(digit.ToString(CultureInfo.InvariantCulture))) continue;
            Engine.Scenes.LoadScene(digit);
            return;
        }
    }
}
