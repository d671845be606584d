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
            string name = digit.ToString(CultureInfo.InvariantCulture);
            // The desktop backend names the digit keys "Alpha1".."Alpha9".
            if (!Engine.Input.GetKeyDown(name) && !Engine.Input.GetKeyDown("Alpha" + name)) continue;
            Engine.Scenes.LoadScene(digit);
            return;
        }
    }
}
