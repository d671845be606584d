/*
 * Two text readouts poll the main camera each frame and write its position or its Euler angles
 * into the Text on their own object. Both build the string through CameraPositionView.Format, so
 * they share one layout and differ just in the number format.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Shows the main camera's position with four decimals.</summary>
public sealed class CameraPositionView : Component
{
    private Text? text;

    protected override void Start() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text is null || Camera.main is not { } cam) return;
        var p = cam.Transform.Position;
        text.text = Format(p.X, p.Y, p.Z, "0.0000");
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on devices set to a comma: 1.5, -2
    /// and 0 with "0.0" give (1.5, -2.0, 0.0).
    /// </summary>
    internal static string Format(float x, float y, float z, string format) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})",
            x.ToString(format, CultureInfo.InvariantCulture), y.ToString(format, CultureInfo.InvariantCulture), z.ToString(format, CultureInfo.InvariantCulture));
}

/// <summary>Shows the main camera's rotation angles in degrees with one decimal.</summary>
public sealed class CameraRotationView : Component
{
    private Text? text;

    protected override void Start() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text is null || Camera.main is not { } cam) return;
        var e = cam.Transform.EulerAngles;
        text.text = CameraPositionView.Format(e.X, e.Y, e.Z, "0.0");
    }
}
