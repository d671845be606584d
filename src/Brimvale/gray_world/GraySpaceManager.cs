using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The cluster records of the layers above the spaces layer; plain records, drawn by the layer itself.</summary>
public sealed class GraySpaceManager : IGraySpacesManager
{
    private readonly Dictionary<long, SpaceEntity> spaces = new();

    public void MoveSpaces(Vector2 offset)
    {
        long dx = (long)offset.X, dy = (long)offset.Y;
        foreach (var s in spaces.Values)
        {
            s.x += dx;
            s.y += dy;
        }
    }

    public int SpacesNumber => spaces.Count;

    public List<long> SpaceInViewIDs => throw new NotImplementedException();

    public List<SpaceEntity> VisibleSpaces => throw new NotImplementedException();

    public SpaceEntity[] GetAllSpaces() => spaces.Values.ToArray();

    /// <summary>The records in store order, without a copy (for every frame's drawing).</summary>
    public Dictionary<long, SpaceEntity>.ValueCollection Records => spaces.Values;

    public SpaceEntity? GetSpace(long ID) => throw new NotImplementedException();

    /// <summary>A record whose id is held already keeps the old one.</summary>
    public void AddSpaces(List<SpaceEntity> list)
    {
        foreach (var s in list)
        {
            if (spaces.ContainsKey(s.spaceID)) continue;
            s.resetLogoURL();
            spaces.Add(s.spaceID, s);
        }
    }

    /// <summary>By the integer point only; a displacement never brings a record in or out.</summary>
    public void RemoveSpaces(Rect area, bool inside)
    {
        var keys = spaces.Where(kv => area.Contains(new Vector2(kv.Value.x, kv.Value.y)) == inside).Select(kv => kv.Key).ToList();
        foreach (var k in keys) spaces.Remove(k);
    }

    public void RemoveSpaces(long[] spacesID)
    {
        foreach (var id in spacesID) spaces.Remove(id);
    }

    public void UpdateSpace(SpaceEntity space) => throw new NotImplementedException();

    public void ActiveSpaces(bool on) => throw new NotImplementedException();

    public void SetNoPostSpacesState(bool on) => throw new NotImplementedException();

    public void RemoveAllSpaces() => spaces.Clear();

    public List<SpaceEntity> GetSpacesInView() => throw new NotImplementedException();
}
