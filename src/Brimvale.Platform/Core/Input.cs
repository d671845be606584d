using System.Numerics;
using System.Text;

namespace Brimvale.Platform;

public enum FingerPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch point in screen pixels, origin bottom-left.</summary>
public readonly record struct Finger(int Id, Vector2 Position, Vector2 Delta, FingerPhase Phase, int TapCount = 1);

/// <summary>
/// This frame's input. The backend (or a test) fills it before the frame runs; key presses and releases last one
/// frame.
/// </summary>
public sealed class InputState
{
    private readonly List<Finger> fingers = new();
    private readonly HashSet<string> held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> released = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<Finger> Fingers => fingers;
    public int FingerCount => fingers.Count;
    public Vector2 PointerPosition { get; set; }
    public float WheelDelta { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <summary>Dots per inch; 0 when the display does not say.</summary>
    public float Dpi { get; set; }
    /// <summary>The device's acceleration in g; zero where there is no accelerometer.</summary>
    public Vector3 Acceleration { get; set; }

    public void SetFingers(IEnumerable<Finger> current)
    {
        fingers.Clear();
        fingers.AddRange(current);
    }

    private readonly StringBuilder typed = new();

    /// <summary>The characters typed this frame, in order, as the window's character queue gave them.</summary>
    public string InputString => typed.Length == 0 ? "" : typed.ToString();

    public void Type(string text) => typed.Append(text);

    public void Type(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return;
        Span<char> units = stackalloc char[2];
        typed.Append(units[..new Rune(codepoint).EncodeToUtf16(units)]);
    }

    /// <summary>
    /// The text field that has the keyboard, or none. While one has it, keys read as characters: <see cref="GetKey"/>,
    /// <see cref="GetKeyDown"/> and <see cref="GetKeyUp"/> report none, so typing a letter fires no hot key;
    /// <see cref="TakeKeyDown"/> still answers.
    /// </summary>
    public object? KeyboardOwner { get; set; }

    public void KeyDown(string key)
    {
        if (held.Add(key)) pressed.Add(key);
    }

    public void KeyUp(string key)
    {
        if (held.Remove(key)) released.Add(key);
    }

    public bool GetKey(string key) => KeyboardOwner is null && held.Contains(key);
    public bool GetKeyDown(string key) => KeyboardOwner is null && pressed.Contains(key);
    public bool GetKeyUp(string key) => KeyboardOwner is null && released.Contains(key);

    /// <summary>True when the key went down this frame; the press is then gone for everyone who asks after.</summary>
    public bool TakeKeyDown(string key) => pressed.Remove(key);

    internal void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        typed.Clear();
        WheelDelta = 0;
        // Ended fingers are gone by the next frame; the others stand still until told otherwise.
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (f.Phase is FingerPhase.Ended or FingerPhase.Canceled) fingers.RemoveAt(i);
            else fingers[i] = f with { Phase = FingerPhase.Stationary, Delta = Vector2.Zero };
        }
    }
}
