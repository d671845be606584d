using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A store of shown space records that a loader fills and trims by area.</summary>
public interface ISpacesManager
{
    int SpacesNumber { get; }
    List<long> SpaceInViewIDs { get; }
    SpaceEntity[] GetAllSpaces();
    SpaceEntity? GetSpace(long ID);
    void AddSpaces(List<SpaceEntity> spaces);
    void RemoveSpaces(Rect area, bool inside);
    void UpdateSpace(SpaceEntity space);
    void ActiveSpaces(bool on);
    void SetNoPostSpacesState(bool on);
    void RemoveAllSpaces();
    List<SpaceEntity> GetSpacesInView();
}

/// <summary>A space store that can shift everything it holds when the gray world's origin moves.</summary>
public interface IGraySpacesManager : ISpacesManager
{
    void MoveSpaces(Vector2 offset);
}
