/*
 * Converts between a camera's distance to a plane and the size of the area it sees there, treating
 * the field of view as a vertical angle in degrees.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>What a camera looking along +z sees of a plane at a distance.</summary>
public static class CameraExtension
{
    private static float HalfFovTan(Camera camera) => MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);

    /// <summary>
    /// The rectangle is centred on the camera's x and y, and the distance's sign is dropped. With a
    /// 90 degree view, aspect 2 and distance 10 it is 40 wide and 20 high.
    /// </summary>
    public static Rect GetField(this Camera camera, float distance)
    {
        float height = 2f * MathF.Abs(HalfFovTan(camera) * distance);
        float width = height * camera.Aspect;
        var p = camera.Transform.Position;
        return new Rect(p.X - width / 2f, p.Y - height / 2f, width, height);
    }

    public static float GetOnScreenSize(this Camera camera, float distance, float size) =>
        Engine.Current.Input.ScreenSize.X * size / (camera.Aspect * 2f * MathF.Abs(HalfFovTan(camera) * distance));

    /// <summary>
    /// Inverse of GetField's height: at 90 degrees, a height of 20 gives a distance of 10.
    /// </summary>
    public static float GetZoom(this Camera camera, float height) => height * 0.5f / HalfFovTan(camera);

    /// <summary>
    /// Fits the height alone; the rectangle's width plays no part.
    /// </summary>
    public static float GetZoom(this Camera camera, Rect field) => camera.GetZoom(field.height);

    public static void SetQuadAsCameraLayer(this Camera camera, Transform quad, float offset)
    {
        var screen = Engine.Current.Input.ScreenSize;
        quad.LocalScale = new Vector3(screen.Y > 0 ? screen.X / screen.Y : 1f, 1f, 1f);
        quad.Position = camera.Transform.Position + new Vector3(0, 0, offset);
        var field = camera.GetField(offset);
        quad.LocalScale = new Vector3(field.width, field.height, field.width);
    }
}
