using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Debug hot keys: digit 1 to 9 loads the scene of that build index at once, past the switcher.</summary>
public sealed class SceneLoader : Component
{
    private static readonly string[] Digits = Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] AlphaDigits = Digits.Select(d => "Alpha" + d).ToArray();

    protected override void Update()
    {
        for (int digit = 1; digit <= 9; digit++)
        {
            // The desktop backend names the digit keys "Alpha1".."Alpha9".
            if (!Engine.Input.GetKeyDown(Digits[digit]) && !Engine.Input.GetKeyDown(AlphaDigits[digit])) continue;
            Engine.Scenes.LoadScene(digit);
            return;
        }
    }
}
