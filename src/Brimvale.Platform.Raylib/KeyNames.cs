using Raylib_cs;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Names under which keys reach <see cref="InputState"/>: letters "A".."Z", digits "Alpha0".."Alpha9", "Escape",
/// "Return", "Space", "Backspace", "Tab", "LeftArrow", "RightArrow", "UpArrow", "DownArrow", "F1".., "LeftControl";
/// other keys by their raylib name.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<KeyboardKey, string> Special = new()
    {
        [KeyboardKey.Enter] = "Return",
        [KeyboardKey.Left] = "LeftArrow",
        [KeyboardKey.Right] = "RightArrow",
        [KeyboardKey.Up] = "UpArrow",
        [KeyboardKey.Down] = "DownArrow",
        [KeyboardKey.Zero] = "Alpha0", [KeyboardKey.One] = "Alpha1", [KeyboardKey.Two] = "Alpha2",
        [KeyboardKey.Three] = "Alpha3", [KeyboardKey.Four] = "Alpha4", [KeyboardKey.Five] = "Alpha5",
        [KeyboardKey.Six] = "Alpha6", [KeyboardKey.Seven] = "Alpha7", [KeyboardKey.Eight] = "Alpha8",
        [KeyboardKey.Nine] = "Alpha9",
    };

    public static string Of(KeyboardKey key) => Special.TryGetValue(key, out var name) ? name : key.ToString();
}
