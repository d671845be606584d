/*
 * Holds the current interest and one camera position per interest id. The position methods take no
 * id: they work on LastInterestID, so it must be set before they are called.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Shared app data that outlives scene changes: the chosen interest and the camera place seen in each.</summary>
public sealed class AppDataContainer
{
    public string lastOpendScene = Constants.SCENE_SPLASH;
    public long LastInterestID;
    public string? LastInterestName;
    public Color LastInterestColor;
    public Sprite? LastInterestIcon;
    public string? LastInterestColorHash { get; set; }
    public bool IsUserGoingToBuy { get; set; }
    public Dictionary<long, Vector3> LastPositions = new();

    public void UpdateLastPosition(Vector3 position) => LastPositions[LastInterestID] = position;

    public bool LastPositionExists() => LastPositions.ContainsKey(LastInterestID);

    /// <summary>
    /// An interest without an entry gives zero, which could also be a stored position;
    /// LastPositionExists tells the two apart.
    /// </summary>
    public Vector3 GetLastPosition() => LastPositions.TryGetValue(LastInterestID, out var p) ? p : Vector3.Zero;

    public void RemoveAllData()
    {
        LastInterestID = 0;
        LastPositions = new Dictionary<long, Vector3>();
    }
}
