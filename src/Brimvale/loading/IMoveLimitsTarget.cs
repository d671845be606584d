namespace Brimvale.DataLoader;

/// <summary>Takes the world bounds as the camera's move limits.</summary>
public interface IMoveLimitsTarget
{
    void UpdateLimits(float xMin, float xMax, float yMin, float yMax);
}
