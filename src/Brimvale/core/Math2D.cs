namespace Brimvale;

public static class Math2D
{
    /// <summary>Angle of (x, y) in degrees, in [0, 360).</summary>
    public static float VectorToDegree(float x, float y)
    {
        if (x == 0f)
            return y >= 0f ? 90f : 270f;
        float a = MathF.Atan(y / x) * 57.29578f;
        if (x < 0f)
            return a + 180f;
        return y >= 0f ? a : a + 360f;
    }
}
