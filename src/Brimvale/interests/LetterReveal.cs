/*
 * Update advances a fractional character count by frame time, and every change ends in Show, which
 * writes the whole string or just that many leading characters.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Shows a text letter by letter while switched on; switched off it shows the whole text.</summary>
public sealed class LetterReveal : Component
{
    public Text? text;
    public float lettersPerSecond = 40f;
    private string full = "";
    private float shown;
    private bool revealing;

    public string Value
    {
        get => full;
        set
        {
            full = value;
            Show();
        }
    }

    public void SetRevealing(bool on)
    {
        revealing = on;
        shown = 0f;
        Show();
    }

    protected override void Update()
    {
        if (!revealing || shown >= full.Length) return;
        shown += lettersPerSecond * Engine.Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (!text) return;
        // Truncated and capped at the length: 0.13 s at 40 letters a second counts 5.2, so five
        // characters show.
        text!.text = revealing ? full[..Math.Min(full.Length, (int)shown)] : full;
    }
}
