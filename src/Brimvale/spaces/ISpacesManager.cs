using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Keeps a world's delivered spaces as pooled scene objects keyed by space id.</summary>
public interface ISpacesManager
{
    int SpacesNumber { get; }
    List<long> SpaceInViewIDs { get; }
    SpaceEntity[] GetAllSpaces();
    SpaceEntity? GetSpace(long id);
    void AddSpaces(List<SpaceEntity> spaces);
    void RemoveSpaces(Rect area, bool inside);
    void UpdateSpace(SpaceEntity space);
    void ActiveSpaces(bool on);
    void SetNoPostSpacesState(bool on);
    void RemoveAllSpaces();
    List<SpaceEntity> GetSpacesInView();
}

/// <summary>A spaces manager whose objects follow the gray world's floating origin.</summary>
public interface IGraySpacesManager : ISpacesManager
{
    void MoveSpaces(Vector2 offset);
}
