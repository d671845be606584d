/*
 * Plays videos in a headless engine against a sample server and checks the outcome in the player,
 * the log and a temporary folder. A test sets the server's faults, calls Player to install the
 * static source factory and build the component, then plays it and steps frames. Opening runs
 * beside the frames, so outcomes are polled for within a time bound. The factory wraps what it
 * opens in RecordingSource and keeps it in a shared field, through which tests reach the decoded
 * pixels and the sound file.
 */
using Brimvale.Desktop;
using Brimvale.Platform;
using Brimvale.SampleServer;
using Brimvale.SampleServer.Images;

namespace Brimvale.Render.Tests;

/// <summary>The desktop's videos fetched from the sample server, as the window's player opens them.</summary>
public sealed class VideoLoadingTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the server's faults, the
    /// engine and the folder start fresh and are not reset between tests.
    /// </summary>
    private readonly SampleServerHost server = new(new SampleServerOptions { Token = "t" });
    private readonly HeadlessHost host = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("brimvale-video-test-");

    public async Task InitializeAsync() => await server.StartAsync();

    public async Task DisposeAsync()
    {
        // The source factory is static and its lambda captures this test's folder, so the statics
        // are reset before the folder goes. The folder is deleted last, after the host is
        // disposed, along with whatever files a failed test left.
        VideoPlayer.ResetStatics();
        host.Dispose();
        await server.DisposeAsync();
        folder.Delete(recursive: true);
    }

    /// <summary>The files this test's videos wrote and have not deleted.</summary>
    private string[] FilesWritten() => Directory.GetFiles(folder.FullName);

    /// <summary>
    /// Set when Open returns a source, so it stays null after a failed or cancelled opening.
    /// </summary>
    private RecordingSource? opened;

    /// <summary>
    /// Replaces the static factory, so a second Play on the same player opens with the same limits
    /// and stall time. Starting playback is left to the caller.
    /// </summary>
    private VideoPlayer Player(MediaLimits limits, TimeSpan? stall = null)
    {
        VideoPlayer.SourceFactory = (url, cancel) =>
            OpenCvVideoSource.Open(url, limits, cancel, folder.FullName, stall) is { } source ? opened = new RecordingSource(source) : null;
        var player = new SceneObject(host.Engine, "Video").AddComponent<VideoPlayer>();
        player.Url = server.ImagesUrl + "posts/12/962.mp4";
        return player;
    }

    private bool StepUntil(Func<bool> condition) => host.StepUntil(condition, TimeSpan.FromSeconds(30));

    [Fact]
    public void A_stalling_then_trickling_server_leaves_frames_stepping_while_the_video_opens_and_it_then_plays()
    {
        // The body is held until this source completes, and this same thread completes it further
        // down. If opening blocked the frame loop, the 60 steps would never return.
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

    [Fact]
    public void A_body_that_stops_coming_is_given_up_with_a_warning_and_leaves_no_file_while_a_trickle_plays()
    {
        // Nothing completes this task, so the one-second stall time has to end the opening.
        server.Faults.VideoBodyGate = new TaskCompletionSource().Task;
        var player = Player(new MediaLimits(), stall: TimeSpan.FromSeconds(1));
        player.Play();
        Assert.True(StepUntil(() => !player.IsOpening), "the stalled video is still opening");
        Assert.Equal((false, null), (player.IsPlaying, player.Texture));
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning));
        Assert.Contains("962.mp4 could not be fetched : nothing more of its body came for 1 s", warning, StringComparison.Ordinal);
        Assert.Empty(FilesWritten());

        // Three seconds in all, slower than the stall time, but never still for as long: it plays.
        server.Faults.VideoBodyGate = Task.CompletedTask;
        // The player still opens with the one-second stall time, so playing proves that the limit
        // measures the silence between arrivals and not the whole download.
        server.Faults.VideoTrickleBytes = 1024;
        player.Stop();
        player.Play();
        Assert.True(StepUntil(() => player.FramesUploaded > 0), "the trickled video did not play");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_over_the_byte_limit_is_refused_with_a_warning_and_leaves_no_file(bool lengthUndeclared)
    {
        // When the length is undeclared, the excess can be noticed only by counting the bytes that
        // arrive. Both cases must end in the same warning and an empty folder.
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
    public void A_video_over_the_frame_limit_is_decoded_at_the_limits_size_and_shows_its_colours()
    {
        // Eight times the limit a side, in one known colour.
        server.Faults.VideoBody = SampleVideo.Clip(1280, 720, 2, (200, 40, 80));
        var player = Player(new MediaLimits { MaxVideoFrameSize = 160 });
        player.Play();
        Assert.True(StepUntil(() => player.FramesUploaded > 0));

        // 1280 / 160 = 8 and 720 / 8 = 90, so the picture keeps its shape.
        Assert.Equal((160, 90), (player.Texture!.Width, player.Texture.Height));
        var source = Assert.IsType<OpenCvVideoSource>(opened!.Inner);
        Assert.Equal((160, 90), source.DecodedSize);
        // Row 45, column 80 of a 160-pixel-wide picture at four bytes a pixel: (45 * 160 + 80) * 4
        // = 29120.
        int centre = (45 * 160 + 80) * 4;
        var shown = opened.LastFrame;
        // Video coding is lossy, so each colour channel may be off by 12, while alpha must be
        // exact. Red at 200 and blue at 80 lie far enough apart to expose swapped channels.
        Assert.True(Math.Abs(shown[centre] - 200) <= 12 && Math.Abs(shown[centre + 1] - 40) <= 12 && Math.Abs(shown[centre + 2] - 80) <= 12
            && shown[centre + 3] == 255, $"shown ({shown[centre]}, {shown[centre + 1]}, {shown[centre + 2]}, {shown[centre + 3]})");
        // The full-size file is gone once copied; the copy and the sound go at stop.
        Assert.Equal(2, FilesWritten().Length);
        player.Stop();
        Assert.Empty(FilesWritten());
    }

    [Fact]
    public void A_video_stopped_while_its_smaller_copy_is_made_leaves_no_file()
    {
        server.Faults.VideoBody = SampleVideo.Clip(1920, 1080, 30, (200, 40, 80), framesPerSecond: 10);
        var player = Player(new MediaLimits { MaxVideoFrameSize = 160 });
        player.Play();
        // Waits without stepping frames, since the copy is made off the frame thread. The file's
        // name shows that the stop lands during the scaling and not during the fetch.
        Assert.True(SpinWait.SpinUntil(() => FilesWritten().Any(f => f.EndsWith(".scaled.mp4", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)));
        player.Stop();
        // The interrupted work may still hold its files when Stop returns, so their deletion is
        // waited for. A null source then shows that the cancelled opening handed nothing over.
        Assert.True(SpinWait.SpinUntil(() => FilesWritten().Length == 0, TimeSpan.FromSeconds(10)), string.Join(", ", FilesWritten()));
        Assert.Null(opened);
    }

    /// <summary>
    /// At 1 MiB, 1,048,532 bytes remain after the 44-byte header, and 23.7 s of sound in them means
    /// about 44,200 bytes a second. At that rate 60 s needs under 3 MiB, so the 64 MiB row is not
    /// cut.
    /// </summary>
    [Theory]
    [InlineData(1, 23.7)]
    [InlineData(64, 60)]
    public void A_long_clips_sound_is_written_within_the_sound_limit_and_cut_there(int megabytes, double seconds)
    {
        server.Faults.VideoBody = SampleVideo.Clip(64, 36, 60, (0, 0, 255));
        var player = Player(new MediaLimits { MaxSoundBytes = megabytes << 20 });
        player.Play();
        Assert.True(StepUntil(() => player.FramesUploaded > 0));

        string wav = opened!.Inner.SoundFile!;
        var bytes = File.ReadAllBytes(wav);
        Assert.InRange(bytes.Length, 44, megabytes << 20);
        // Channel count, sample rate and bits per sample sit at these offsets in a WAV file with
        // the plain 44-byte header. Duration is the remaining bytes divided by rate * channels *
        // bits / 8.
        int channels = BitConverter.ToInt16(bytes, 22), rate = BitConverter.ToInt32(bytes, 24), bits = BitConverter.ToInt16(bytes, 34);
        Assert.Equal(seconds, (bytes.Length - 44) / (double)(rate * channels * bits / 8), 0.3);
        player.Stop();
        Assert.False(File.Exists(wav));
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
        // The file exists although the body is still held back, so the stop below meets a
        // half-made download. The gate is opened only after the stop, to let the server's held
        // response finish.
        Assert.True(SpinWait.SpinUntil(() => FilesWritten().Length == 1, TimeSpan.FromSeconds(10)), "the video's file is being written");
        player.Stop();
        body.SetResult();
        Assert.True(SpinWait.SpinUntil(() => FilesWritten().Length == 0, TimeSpan.FromSeconds(10)), string.Join(", ", FilesWritten()));
        // Covers both halves of the test: a stop asked for by the caller is not reported as a
        // failed fetch.
        Assert.Empty(host.LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>The desktop's source as the player reads it, keeping the last frame it handed over.</summary>
    private sealed class RecordingSource(IVideoSource inner) : IVideoSource
    {
        public IVideoSource Inner { get; } = inner;
        public byte[] LastFrame { get; private set; } = [];
        public int Width => Inner.Width;
        public int Height => Inner.Height;
        public double Length => Inner.Length;
        public double FrameRate => Inner.FrameRate;
        public string? SoundFile => Inner.SoundFile;

        public bool ReadFrame(int index, byte[] rgba)
        {
            bool read = Inner.ReadFrame(index, rgba);
            // The array belongs to the caller, who may fill it again for the next frame, so a copy
            // is kept. A failed read leaves the previous frame in place.
            if (read) LastFrame = (byte[])rgba.Clone();
            return read;
        }

        /// <summary>
        /// The player holds only this wrapper, so the inner source is released, and its files
        /// deleted, through this call.
        /// </summary>
        public void Dispose() => Inner.Dispose();
    }
}
