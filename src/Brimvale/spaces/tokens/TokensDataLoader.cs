/*
 * Places a chest at the camera when it starts, then another at the view's centre each time that
 * centre has travelled far enough in Normal mode. The camera's static event drives this from Awake
 * until OnDestroy unsubscribes.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Scatters token chests on the plane as the camera travels in the normal world.</summary>
public sealed class TokensDataLoader : Component
{
    /// <summary>
    /// Compared with a squared distance, so the real threshold is about 31.6 units.
    /// </summary>
    private const float PlacementDistanceSquared = 1000f;

    public Template[] chestTemplates = [];
    public Vector2 lastPosition;

    protected override void Awake() => BaseCamera.OnCameraRectChange += OnCameraRectChange;

    protected override void OnDestroy() => BaseCamera.OnCameraRectChange -= OnCameraRectChange;

    protected override void Start()
    {
        if (Camera.main is { } camera) LoadTokensChest(camera.Transform.Position);
    }

    public SceneObject? LoadTokensChest(Vector3 position)
    {
        if (chestTemplates.Length == 0) return null;
        // Rolls past the end fall on the last template: with three, a roll of 5 gives index 2.
        int index = Math.Min(SharedRandom.Of(Engine).Range(0, 6), chestTemplates.Length - 1);
        var chest = Engine.Instantiate(chestTemplates[index]);
        chest.Transform.Position = new Vector3(position.X, position.Y, -0.1f);
        chest.Transform.Rotation = Quaternion.Identity;
        return chest;
    }

    public void OnCameraRectChange()
    {
        var centre = BaseCamera.CameraRect.center;
        // Outside Normal mode lastPosition stays put, so distance covered meanwhile still counts
        // afterwards.
        if (Vector2.DistanceSquared(centre, lastPosition) <= PlacementDistanceSquared || Enums.CurrentMode != Enums.Mode.Normal) return;
        lastPosition = centre;
        LoadTokensChest(new Vector3(centre, 0f));
    }
}
