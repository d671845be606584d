using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

/// <summary>Shows the deepest quadtree node under the main camera by stretching a marker over it.</summary>
public class QuadTreeTest : Component, IDrawable
{
    /// <summary>The marker moved over the node.</summary>
    public SceneObject? obj;
    /// <summary>What every node's object is a copy of; the platform copies from templates, not from live objects.</summary>
    public Template? objTemplate;
    public QuadTree<TestObject>? quadTree;

    protected override void OnEnable() =>
        quadTree = new QuadTree<TestObject>(new Rect(0, 0, 100000, 50000), 5, () => new TestObject(Vector3.Zero, objTemplate));

    protected override void Update()
    {
        var camera = Camera.main;
        if (quadTree is null || camera is null || !obj) return;
        var position = camera.Transform.Position;
        var r = quadTree.GetCellBoundsThatContains(new Vector2(position.X, position.Y));
        obj!.Transform.Position = new Vector3(r.center, 0f);
        obj.Transform.LocalScale = new Vector3(r.width, r.height, 1f);
    }

    public void Draw() => quadTree?.DrawDebug();

    public readonly struct TestObject : IQuadTreeObject
    {
        public readonly Vector3 m_vPosition;

        public TestObject(Vector3 position, Template? template)
        {
            m_vPosition = position;
            if (template is null) return;
            var copy = EngineObject.Instantiate(template);
            copy.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        }

        public Vector2 GetPosition() => new(m_vPosition.X, m_vPosition.Y);

        public void SetArea(Rect rec) { }

        public void Dispose() { }
    }
}
