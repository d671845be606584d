/*
 * Builds a pyramid of point data in Start and chooses what to show of it in Update and Draw.
 * GenrateBaseData fills levels[0]; each GenrateLevel call then reads levels[index] and appends the
 * next, so the calls must run in ascending order from 0. CreateView comes last because it turns
 * finished levels into scene objects. Update moves the camera and derives the index window from
 * its Z, and Draw applies that window to the gizmos.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

/// <summary>
/// Makes clustered dummy data from noise, sums it into coarser levels, and shows the level that suits the camera's
/// depth while the arrow keys move the camera in and out.
/// </summary>
public class DataGenrator : Component, IDrawable
{
    private const int FirstViewLayer = 11;
    private const int ViewedLevels = 3;

    public float CameraZoomSpeed = 5f;
    public float noiseScale;
    public int Size = 100;
    public float spaceBtween = 1f;
    public bool RandomSize;
    public float MaxSize = 1f;
    public float MinSize = 0.3f;
    public float CutOffValue = 0.3f;
    public bool RandomCutOff = true;
    public float CutOffPercentage = 0.8f;
    public float CutOffLevel;
    public int LevelToGenrate = 1;
    public int blockSize = 10;
    public Template? spacePrefab;
    public Template? metaPrefab;
    public float sizeMultiplayer;
    public bool DrawGizmos = true;
    public bool DriveMinIndexFromMax;
    public int DrawMaxIndex = 2;
    public int DrawMinIndex = 1;
    public Gradient gradient = new();
    public List<List<DummyData>> levels = new();
    public List<SceneObject> layers = new();
    public Vector2 offset;

    /// <summary>
    /// Unseeded, so sizes, colours and random drops differ from run to run.
    /// </summary>
    private readonly Random random = new();

    protected override void Start()
    {
        // Centres the data on the origin: Size 100 gives (-50, -50). It must be set before
        // generation, which adds it to each position.
        offset = new Vector2(-Size / 2f, -Size / 2f);
        GenrateBaseData();
        for (int index = 0; index < LevelToGenrate; index++)
            GenrateLevel(index, blockSize);
        CreateView();
    }

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera is null) return;
        var input = Engine.Input;
        float step = CameraZoomSpeed * Engine.Time.DeltaTime;
        if (input.GetKey("UpArrow")) camera.Transform.Position += camera.Transform.Forward * step;
        if (input.GetKey("DownArrow")) camera.Transform.Position -= camera.Transform.Forward * step;

        // With LevelToGenrate 1, a Z of -50 gives 0.5 * 2 = level 1, so DrawMaxIndex becomes 2. A
        // positive Z gives a negative level, which leaves no layer active.
        int level = Mathf.FloorToInt(camera.Transform.Position.Z / -100f * (LevelToGenrate + 1));
        DrawMaxIndex = level + 1;
        if (DriveMinIndexFromMax) DrawMinIndex = level;
        for (int i = 0; i < layers.Count; i++)
            layers[i].SetActive(DrawMinIndex <= i && i < DrawMaxIndex);
    }

    /// <summary>
    /// Appends rather than replaces, so a second call adds another list at the end and leaves
    /// levels[0] as it was.
    /// </summary>
    public void GenrateBaseData()
    {
        var level = new List<DummyData>();
        int n = Mathf.FloorToInt(Size / spaceBtween);
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var p = new Vector2(spaceBtween * i, spaceBtween * j) + offset;
                float v = PerlinNoise.Sample(p.X * noiseScale, p.Y * noiseScale);
                if (v < CutOffValue) continue;
                // Thins what the noise kept: at 0.8, about a fifth of the remaining points is
                // dropped.
                if (RandomCutOff && random.NextSingle() > CutOffPercentage) continue;
                float size = RandomSize ? Mathf.LerpUnclamped(MinSize, MaxSize, random.NextSingle()) : v;
                // One value serves as both size and weight, so RandomSize also changes what the
                // coarser levels sum.
                level.Add(new DummyData(p, size, size, RandomColor()));
            }
        }
        levels.Add(level);
    }

    /// <summary>Sums level <paramref name="index"/> into blocks of side s^(index + 1) and keeps the heavy ones.</summary>
    public void GenrateLevel(int index, int s)
    {
        float a = MathF.Pow(s, index + 1);
        int n = Mathf.FloorToInt(Size / (a * spaceBtween));
        var blocks = new DummyData[n * n];
        var members = new List<DummyData>[n * n];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var at = new Vector2(a * (i + 0.5f), a * (j + 0.5f)) + offset;
                blocks[n * i + j] = new DummyData(at, 0f, 0f, RandomColor());
                members[n * i + j] = new List<DummyData>();
            }
        }

        foreach (var item in levels[index])
        {
            var q = item.position - offset;
            // Row-major index matching the fill loop above: with n 10 and a 10, q (23, 47) gives
            // 10 * 2 + 4 = 24.
            int k = n * Mathf.FloorToInt(q.X / a) + Mathf.FloorToInt(q.Y / a);
            if (k < 0 || k >= n * n) continue;
            // Dividing by s * s makes this a mean in which dropped points count as zero: with s 10
            // and unit spacing, 50 points of weight 0.6 give 0.3.
            blocks[k].wight += item.wight / (s * s);
            members[k].Add(item);
        }

        var level = new List<DummyData>();
        for (int k = 0; k < blocks.Length; k++)
        {
            var block = blocks[k];
            // The test includes equality, so a cut-off of 0 still removes empty blocks.
            if (block.wight <= CutOffLevel) continue;
            // Size grows with both block side and level: weight 0.3 gives 3 at index 0 with a 10,
            // and 60 at index 1 with a 100.
            block.size = a * block.wight * (index + 1);
            block.color = gradient.Evaluate(Mathf.InverseLerp(CutOffLevel, a, block.size));
            // Moves the block from its geometric centre towards its heavier members.
            block.position = WeightedCentre(members[k], block.position);
            level.Add(block);
        }
        levels.Add(level);
    }

    public void CreateView()
    {
        // Stops at whichever is smaller, so LevelToGenrate 1 yields two views, on layers 11 and
        // 12.
        for (int index = 0; index < Math.Min(ViewedLevels, levels.Count); index++)
            CreateLevelView(levels[index], index, FirstViewLayer + index);
    }

    /// <summary>
    /// Without a spacePrefab the parent comes back empty. A copy lacking a DummySprite stays in the
    /// scene on its layer but receives no data.
    /// </summary>
    public SceneObject CreateLevelView(List<DummyData> data, int index, int layer)
    {
        var parent = new SceneObject(Engine, "level " + index);
        if (spacePrefab is null) return parent;
        float sizeFactor = index > 0 ? sizeMultiplayer : 1f;
        foreach (var item in data)
        {
            var copy = Engine.Instantiate(spacePrefab, parent.Transform);
            copy.SetLayerWithChildren(layer);
            var sprite = copy.GetComponent<DummySprite>();
            if (sprite is null) continue;
            sprite.position = item.position;
            sprite.level = index;
            sprite.size = item.size * sizeFactor;
            sprite.color = item.color;
            // Weight 0.3 gives 0.4 here and -0.4 for Offset below. The two mirror each other only
            // for weights from 0 to 1, since Lerp clamps and the line below does not.
            sprite.levelOffset = -Mathf.Lerp(-1f, 1f, item.wight);
            sprite.Offset = item.wight * 2f - 1f;
        }
        return parent;
    }

    public void Draw()
    {
        if (!DrawGizmos) return;
        int end = Math.Min(DrawMaxIndex, levels.Count);
        // Both ends are clamped because Update can push the window below 0 or past the last level.
        for (int index = Math.Max(0, DrawMinIndex); index < end; index++)
        {
            foreach (var item in levels[index])
                item.DrawGizmo();
        }
    }

    // Without weight there is nothing to average; the block keeps its own centre.
    private static Vector2 WeightedCentre(List<DummyData> members, Vector2 fallback)
    {
        var sum = Vector2.Zero;
        float weight = 0f;
        foreach (var m in members)
        {
            sum += m.position * m.wight;
            weight += m.wight;
        }
        return weight == 0f ? fallback : sum / weight;
    }

    private Color RandomColor() => new(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1f);
}
