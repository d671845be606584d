using Brimvale.Platform;

namespace Brimvale;

/// <summary>A scene object that shows one space or cluster record.</summary>
public interface ISpaceObject
{
    Bounds SpaceBounds { get; }
    SpaceEntity? spaceEntity { get; set; }
    void UpdateData();
}
