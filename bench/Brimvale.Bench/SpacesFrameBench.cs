using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Bench;

/// <summary>
/// One drawn frame of the spaces world over a full grid of spaces, with the posts of its interesting spaces, the
/// tags of own spaces and the off-screen tracker, beside the same frame with the posts hidden; a steady frame
/// should allocate nothing. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class SpacesFrameBench
{
    private HeadlessHost host = null!;
    private WindowHost window = null!;
    private PerSpacePostsDataLoader posts = null!;

    [GlobalSetup]
    public void Setup()
    {
        (host, window) = OfflineWindow.OpenSpacesWorld();
        var engine = host.Engine;

        // Every cell of the 240-unit grid answered: 36 blocks of 20 spaces, one in five with a post, ten own.
        var grid = engine.FindObjectOfType<SpacesGridLoader>()!;
        var manager = grid.GetSpacesManager()!;
        posts = PerSpacePostsDataLoader.Instance;
        var random = new Random(3);
        var spaces = new List<SpaceEntity>();
        for (int i = 0; i < 36 * 20; i++)
        {
            bool withPost = i % 5 == 0;
            spaces.Add(new SpaceEntity
            {
                spaceID = 10_000 + i, uniqueId = 10_000 + i, interestId = 1, flags = 128, sizeFactor = 0.3f + 0.7f * random.NextSingle(),
                x = random.Next(-120, 120), y = random.Next(-120, 120), z = -150 - random.Next(0, 12), isMySpace = i < 10,
                displacementX = random.NextSingle(), displacementY = random.NextSingle(), logoId = -2,
                isInteresting = withPost,
                lastPostInfo = withPost ? new PostInfo { Id = 50_000 + i, Attachment = new AttachmentInfo { Id = 1, Type = 1, Extension = "jpg" } } : null,
            });
        }
        manager.AddSpaces(spaces, true);
        foreach (var space in spaces)
        {
            if (space.lastPostInfo is null || manager.GetSpaceObject(space.spaceID) is not { } shown) continue;
            shown.Post = posts.FetchPost(space, space.dominantColor, false);
        }
        engine.Time.TargetFrameRate = 100_000;
        for (int i = 0; i < 60; i++) window.RunFrame(engine);
        if (TagSystem.UITagManager.Instance.TagsCount != 10 || PostsTracker.Instance is null)
            throw new InvalidOperationException("the world is not shown with its tags and tracker");
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutPosts()
    {
        if (posts.SceneObject.ActiveSelf) posts.HidePosts(true);
        window.RunFrame(host.Engine);
    }

    [Benchmark]
    public void FrameWithPostsTagsAndTrackers()
    {
        if (!posts.SceneObject.ActiveSelf) posts.HidePosts(false);
        window.RunFrame(host.Engine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Close(host.Engine);
        host.Dispose();
    }
}
