using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Owns one moving grid and moves it to this object's position at most once per <see cref="waitTime"/>.</summary>
public class GridLoader : Component, IDrawable
{
    /// <summary>Shared app data; subclasses read the chosen interest from it.</summary>
    public AppDataContainer? dataContainer;
    public int size;
    public int resolution;
    protected IDynamicGrid? grid;
    public float waitTime = 0.1f;
    protected float lastTime;

    /// <summary>Subclasses run this first and then make their grid.</summary>
    protected override void OnEnable() { }

    /// <summary>
    /// A disabled loader, or one whose scene unloads, lets its grid go, so the grid's request cache stops listening
    /// to the connection; the next enabling makes a new grid.
    /// </summary>
    protected override void OnDisable() => CleanGrid();

    protected override void Update()
    {
        float now = Engine.Time.Time;
        if (now - lastTime > waitTime)
        {
            var position = Transform.Position;
            grid?.SetPosition(new Vector2(position.X, position.Y));
            lastTime = now;
        }
    }

    /// <summary>Ends the grid and forgets it, so nothing reads a disposed grid's manager or cells.</summary>
    public void CleanGrid()
    {
        grid?.Dispose();
        grid = null;
    }

    public void Draw() => grid?.Draw();
}
