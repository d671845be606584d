using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The "N spaces" labels on the second layer of the gray scene as its builder places them.</summary>
public sealed class ClusterTagTests : AppTest
{
    private readonly GrayWorldLayersController layers;
    private readonly ClusterTagManager tags;
    private readonly GrayWorldLayerLoader clusters;

    public ClusterTagTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        layers = GrayWorldLayersController.Instance;
        tags = Engine.FindObjectOfType<ClusterTagManager>()!;
        clusters = layers.EvenLayer.loader!;
        Assert.Equal(2, clusters.layerIndex);
    }

    // Up to the second layer, whose clusters the labels then show.
    private void Rise(bool zoomSeen = true)
    {
        GrayWorldLayersController.zoomLevel = 200f;
        tags.zooming = zoomSeen;
        Host.Step(2);
        Assert.Same(layers.EvenLayer, layers.MainLayer);
    }

    private void Add(params (long id, float x, float y, int count)[] records)
    {
        clusters.CreateEntities(records.Select(r => new GreyWebSocketEntity
        {
            id = r.id, spaceID = r.id, zoomLevel = 2, displacementX = r.x, displacementY = r.y, SpaceCount = r.count, sizeFactor = 0.5f, logoId = -1,
        }).ToList());
        Host.Step();
    }

    // The camera zoomed on the frames the labels are looked at again (even ones).
    private void ZoomFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            tags.zooming = true;
            Host.Step();
        }
    }

    private IEnumerable<ClusterTag> Shown => tags.activeTags;

    [Fact]
    public void Labels_come_six_at_first_then_fill_the_pool_of_ten_without_overlapping()
    {
        var grid = new List<(long, float, float, int)>();
        for (int row = 0; row < 7; row++)
            for (int column = 0; column < 2; column++)
                grid.Add((100 + row * 2 + column, column == 0 ? -6f : 6f, -6f + row * 2f, 3));
        Add(grid.ToArray());
        Rise(zoomSeen: false);
        Host.Step(8);
        Assert.Equal(6, Shown.Count());
        Assert.InRange(tags.canvasGroup!.Alpha, 0.9f, 1f);

        ZoomFrames(4);
        Assert.Equal(ClusterTagManager.MaxTags, Shown.Count());
        Assert.Empty(tags.pool);
        Assert.All(Shown, a => Assert.DoesNotContain(Shown, b => a != b && ClusterTagManager.rectOverlaps(a, b)));
        Assert.All(Shown, t => Assert.Equal("3 spaces", t.rightText!.text));
    }

    [Fact]
    public void A_label_that_lands_on_an_older_one_merges_into_it_and_the_older_counts_both()
    {
        Add((1, 1f, 1f, 5));
        Rise();
        Host.Step(6);
        var older = Assert.Single(Shown);
        Assert.Equal("5 spaces", older.leftText!.text);

        Add((2, 1.1f, 1f, 3));
        ZoomFrames(2);
        Assert.Same(older, Assert.Single(Shown));
        Assert.Equal(3, older.OverlapCount);
        Assert.Equal("8 spaces", older.rightText!.text);
    }

    [Theory]
    [InlineData(1, "1 space")]
    [InlineData(2, "2 spaces")]
    [InlineData(12, "12 spaces")]
    public void The_label_says_how_many_spaces_with_the_plural_from_two(int count, string text) =>
        Assert.Equal(text, ClusterTag.LabelText(count));

    [Fact]
    public void After_a_switch_to_arabic_the_labels_read_the_shaped_word_then_the_count()
    {
        Add((1, 1f, 1f, 5));
        Rise();
        Host.Step(6);
        var label = Assert.Single(Shown);
        Assert.Equal("5 spaces", label.rightText!.text);

        Assert.True(HostMessage.Send(Engine, "updatePreference", Preferences.LANGUAGE + ",ar"));
        Host.Step();
        var arabic = ArabicShaper.Fix("مساحة") + " ";
        Assert.Equal(arabic + "5", label.rightText.text);
        Assert.Equal(arabic + "5", label.leftText!.text);
        Assert.Equal(arabic + "12", ClusterTag.LabelText(12));
    }

    // Both right of the screen's centre, so both draw their text to the left; the long count runs out of its text
    // box over the circle of the label to its left.
    [Fact]
    public void A_count_that_runs_past_its_text_box_merges_the_label_it_covers()
    {
        Add((1, 8f, 0f, 12_345_678), (2, 1.4f, 0f, 1));
        Rise();
        Host.Step(4);
        // Each label shows at a size of its own, its letters with it; at full size the count reaches the other label.
        foreach (var tag in Shown.ToList()) tag.Transform.LocalScale = System.Numerics.Vector3.One;
        tags.RemoveOverlap();
        var kept = Assert.Single(Shown);
        Assert.Equal("12345679 spaces", kept.leftText!.text);
    }

    private void AssertApart()
    {
        var shown = Shown.ToList();
        for (int a = 0; a < shown.Count; a++)
            for (int b = a + 1; b < shown.Count; b++)
                Assert.False(ClusterTagManager.rectOverlaps(shown[a], shown[b]), $"{shown[a].rightText!.text} over {shown[b].rightText!.text}");
    }

    // Sixty clusters of every size scattered over the view; the labels looked at whenever the camera has come to rest.
    [Fact]
    public void No_two_labels_overlap_at_rest_while_the_wheel_zooms_out_nor_after_a_pan()
    {
        var random = new Random(3);
        Add(Enumerable.Range(0, 60).Select(i => (100L + i, random.NextSingle() * 16f - 8f, random.NextSingle() * 12f - 6f, random.Next(1, 400))).ToArray());
        Engine.Input.PointerPosition = new System.Numerics.Vector2(400, 300);
        // From the spaces layer up through the second, where the clusters are.
        for (int i = 0; i < 20; i++)
        {
            Engine.Input.WheelDelta = -1f;
            Host.Step(21);
            AssertApart();
        }
        Assert.NotEmpty(Shown);

        var at = new System.Numerics.Vector2(400, 300);
        Engine.Input.SetFingers([new Finger(0, at, System.Numerics.Vector2.Zero, FingerPhase.Began)]);
        Host.Step();
        for (int i = 0; i < 5; i++)
        {
            at += new System.Numerics.Vector2(-2, 1);
            Engine.Input.SetFingers([new Finger(0, at, new System.Numerics.Vector2(-2, 1), FingerPhase.Moved)]);
            Host.Step();
        }
        Engine.Input.SetFingers([new Finger(0, at, System.Numerics.Vector2.Zero, FingerPhase.Ended)]);
        Host.Step();
        Engine.Input.SetFingers([]);
        Host.StepSeconds(2f);
        Assert.NotEmpty(Shown);
        AssertApart();
    }

    // Two clusters a little apart: apart on the screen low in the layer, near once the snap zoom has carried the
    // camera up, when what one label draws would cover the other.
    [Fact]
    public void Labels_that_a_snap_zoom_brings_together_merge_into_one()
    {
        Add((1, -1.5f, 0f, 38), (2, 1.5f, 0f, 10));
        GrayWorldLayersController.zoomLevel = 60f;
        tags.zooming = true;
        Host.Step(8);
        Assert.Equal(2, Shown.Count());
        Assert.False(ClusterTagManager.rectOverlaps(Shown.First(), Shown.Last()));

        ((MoveAndZoomGray)MoveAndZoom.Instance).ZoomToLinear(170f, 0.4f, null);
        Host.StepSeconds(0.6f);
        var kept = Assert.Single(Shown);
        Assert.Equal("48 spaces", kept.rightText!.text);
    }

    [Fact]
    public void A_jump_fades_the_labels_out_and_they_come_back_on_the_next_frames()
    {
        Add((1, 1f, 1f, 5), (2, -3f, -4f, 2));
        Rise();
        Host.Step(6);
        Assert.Equal(2, Shown.Count());
        Engine.FindObjectOfType<MoveCameraToPositionGrey>()!.SnapToPosition(new Vector2d(0, 0));
        Host.Step(12);
        Assert.Equal(1, layers.MainLayer!.Index);
        Assert.Empty(Shown);
        Assert.False(tags.isTagsVisiable);
        Assert.Equal(ClusterTagManager.MaxTags, tags.pool.Count);
    }
}
