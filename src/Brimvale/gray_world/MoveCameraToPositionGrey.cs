using Brimvale.Platform;

namespace Brimvale;

/// <summary>Moves the gray world's camera to a world position.</summary>
public sealed class MoveCameraToPositionGrey : Component
{
    public GreyWorldWarpEffect? warpEffect;

    public Vector2d? LastTarget { get; private set; }

    public void Intitialize(GreyWorldWarpEffect? effect) => warpEffect = effect;

    /// <summary>Nothing while the gray world has no main layer.</summary>
    public void MoveTo(Vector2d pos, bool showIndicator)
    {
        if (GrayWorldLayersController.MainLayer is null) return;
        LastTarget = pos;
    }

    public void SnapToPosition(Vector2d position) => LastTarget = position;
}
