using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>
/// The gallery as its builder makes it, open on a space with its display up and a full window of post views, the
/// camera resting on a post: a steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GalleryFrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BridgesHandler.Install(new BenchBridge());
        var cam = new SceneObject(host.Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var receiver = new SceneObject(host.Engine, "OSReceiver").AddComponent<SpacesOSReciever>();
        GalleryWorld.Build(host.Engine, receiver);
        host.Step(2);

        Enums.CurrentMode = Enums.Mode.Gallery;
        // Its first-use tutorial seen, the display shows as the gallery's entry shows it.
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        GalleryHUDViewModel.Instance.SceneObject.SetActive(true);
        var galleries = host.Engine.FindObjectOfType<GalleriesManager>()!;
        galleries.OpenGallery(7, 0);
        var posts = string.Join(",", Enumerable.Range(1, 20).Select(id =>
            "{\"id\":" + id + ",\"contents\":\"post #" + id + "\",\"attachments\":[{\"id\":1,\"type\":1,\"width\":720,\"height\":1280,\"extension\":\"jpg\"}]}"));
        galleries.ActiveGallery!.ApplyPage(GalleryPostsPage.Read("{\"spaceID\":7,\"fetchDirection\":1,\"marker\":null,\"postsList\":[" + posts + "]}"));
        host.StepSeconds(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}

/// <summary>A 720p video playing: each frame the frame due is read into the player's buffer and uploaded.</summary>
[MemoryDiagnoser]
public class VideoFrameUploadBench
{
    private HeadlessHost host = null!;

    private sealed class Synthetic : IVideoSource
    {
        public int Width => 1280;
        public int Height => 720;
        public double Length => 1e6;
        public double FrameRate => 60;

        public bool ReadFrame(int index, byte[] rgba)
        {
            rgba.AsSpan().Fill((byte)index);
            return true;
        }

        public void Dispose() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        VideoPlayer.SourceFactory = (_, _) => new Synthetic();
        var player = new SceneObject(host.Engine, "Video").AddComponent<VideoPlayer>();
        player.Url = "synthetic";
        player.Play();
        host.StepUntil(() => player.FramesUploaded > 0, TimeSpan.FromSeconds(10));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        VideoPlayer.ResetStatics();
        host.Dispose();
    }

    [Benchmark]
    public void FrameWithUpload() => host.Step();
}
