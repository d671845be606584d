using Brimvale.Desktop;
using Brimvale.Platform;
using Brimvale.SampleServer;
using Brimvale.SampleServer.Images;

namespace Brimvale.Render.Tests;

/// <summary>The desktop's videos fetched from the sample server, as the window's player opens them.</summary>
public sealed class VideoLoadingTests : IAsyncLifetime
{
    private readonly SampleServerHost server = new(new SampleServerOptions { Token = "t" });
    private readonly HeadlessHost host = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("brimvale-video-test-");

    public async Task InitializeAsync() => await server.StartAsync();

    public async Task DisposeAsync()
    {
        VideoPlayer.ResetStatics();
        host.Dispose();
        await server.DisposeAsync();
        folder.Delete(recursive: true);
    }

    /// <summary>The files this test's videos wrote and have not deleted.</summary>
    private string[] FilesWritten() => Directory.GetFiles(folder.FullName);

    private VideoPlayer Player(MediaLimits limits)
    {
        VideoPlayer.SourceFactory = (url, cancel) => OpenCvVideoSource.Open(url, limits, cancel, folder.FullName);
        var player = new SceneObject(host.Engine, "Video").AddComponent<VideoPlayer>();
        player.Url = server.ImagesUrl + "posts/12/962.mp4";
        return player;
    }

    private bool StepUntil(Func<bool> condition) => host.StepUntil(condition, TimeSpan.FromSeconds(30));

    [Fact]
    public void A_stalling_then_trickling_server_leaves_frames_stepping_while_the_video_opens_and_it_then_plays()
    {
        var body = new TaskCompletionSource();
        server.Faults.VideoBodyGate = body.Task;
        server.Faults.VideoTrickleBytes = 4096;
        var player = Player(new MediaLimits());
        player.Play();
        // While the server holds the body back, frames come and the player says it is opening.
        host.Step(60);
        Assert.Equal((true, false), (player.IsOpening, player.IsPlaying));

        body.SetResult();
        Assert.True(StepUntil(() => player.FramesUploaded > 0));
        Assert.Equal((SampleVideo.Width, SampleVideo.Height), (player.Texture!.Width, player.Texture.Height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_over_the_byte_limit_is_refused_with_a_warning_and_leaves_no_file(bool lengthUndeclared)
    {
        server.Faults.VideoLengthUndeclared = lengthUndeclared;
        var player = Player(new MediaLimits { MaxVideoBytes = 10_000 });
        player.Play();
        Assert.True(StepUntil(() => !player.IsOpening));

        Assert.Equal((false, null), (player.IsPlaying, player.Texture));
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning));
        Assert.Contains("962.mp4 could not be fetched", warning, StringComparison.Ordinal);
        Assert.Contains("over the 10000 byte limit", warning, StringComparison.Ordinal);
        Assert.Empty(FilesWritten());
    }

    [Fact]
    public void Frames_larger_than_the_frame_limit_are_scaled_down_with_their_colours()
    {
        var player = Player(new MediaLimits { MaxVideoFrameSize = 160 });
        player.Play();
        Assert.True(StepUntil(() => player.FramesUploaded > 0));
        Assert.Equal((160, 90), (player.Texture!.Width, player.Texture.Height));

        // The first frame's corner, read at the scaled size.
        using var source = OpenCvVideoSource.OpenFile(SampleVideoTests.WriteSample(), deleteWhenDone: true, maxFrameSize: 160)!;
        var rgba = new byte[source.Width * source.Height * 4];
        Assert.True(source.ReadFrame(0, rgba));
        SampleVideoTests.AssertFirstFrameBackground(rgba, source.Width, source.Width - 3, source.Height - 3);
    }

    [Fact]
    public void What_a_video_wrote_is_deleted_when_it_stops_and_when_it_is_stopped_while_opening()
    {
        var player = Player(new MediaLimits());
        player.Play();
        Assert.True(StepUntil(() => player.FramesUploaded > 0));
        // The fetched video and its sound beside it.
        Assert.Equal(2, FilesWritten().Length);
        player.Stop();
        Assert.Empty(FilesWritten());

        var body = new TaskCompletionSource();
        server.Faults.VideoBodyGate = body.Task;
        player.Play();
        host.Step(10);
        Assert.True(SpinWait.SpinUntil(() => FilesWritten().Length == 1, TimeSpan.FromSeconds(10)), "the video's file is being written");
        player.Stop();
        body.SetResult();
        Assert.True(SpinWait.SpinUntil(() => FilesWritten().Length == 0, TimeSpan.FromSeconds(10)), string.Join(", ", FilesWritten()));
        Assert.Empty(host.LogSink.Messages(LogLevel.Warning));
    }
}
