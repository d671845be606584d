/*
 * Checks playback of a video and its sound: frame timing, pausing, looping, stopping, and opening
 * on a worker thread. The player gets its source and sound from static factories, which the tests
 * replace with CountingSource and RecordingSound to note what the player asks for. Player sets up
 * the source factory and a player; PlayOpened starts it and steps the host until opening has
 * ended. Two tests hold the worker at a gate instead, to look at the time while a video is still
 * opening.
 */
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.Rendering;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The factories are static and outlive a test, so they are reset both before and after it to
    /// keep one test's fakes out of the next.
    /// </summary>
    public VideoPlayerTests() => VideoPlayer.ResetStatics();

    public void Dispose()
    {
        VideoPlayer.ResetStatics();
        host.Dispose();
    }

    /// <summary>Two seconds at ten frames a second; each frame's first byte is its index.</summary>
    private sealed class CountingSource : IVideoSource
    {
        public List<int> Read { get; } = new();
        public bool Disposed { get; private set; }
        public int Width => 4;
        public int Height => 2;
        public double Length => 2;
        public double FrameRate => 10;

        public bool ReadFrame(int index, byte[] rgba)
        {
            // Two seconds at ten frames give indices 0 to 19; a later index has no frame and is
            // not recorded.
            if (index >= 20) return false;
            Read.Add(index);
            rgba[0] = (byte)index;
            return true;
        }

        public string? SoundFile { get; init; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>Writes down what the player asks of it.</summary>
    private sealed class RecordingSound : ISound
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Counted apart from the calls, because the number depends on how many frames run and
        /// would blur the order the test compares.
        /// </summary>
        public int Updates { get; private set; }
        public void Play() => Calls.Add("play");
        public void Pause() => Calls.Add("pause");
        public void Stop() => Calls.Add("stop");
        public float Volume { set => Calls.Add("volume " + value); }
        public void Update() => Updates++;
        public void Dispose() => Calls.Add("dispose");
    }

    private (VideoPlayer Player, CountingSource Source) Player(bool loop = false, string? soundFile = null)
    {
        var source = new CountingSource { SoundFile = soundFile };
        // Any other address yields null, which stands for a video that cannot be opened. The same
        // source object is returned on every call, so the test can look into it afterwards.
        VideoPlayer.SourceFactory = (url, _) => url == "sample" ? source : null;
        var player = new SceneObject(host.Engine, "Video").AddComponent<VideoPlayer>();
        player.Url = "sample";
        player.Loop = loop;
        return (player, source);
    }

    /// <summary>Asks it to play and steps until the video, opened on a worker, is playing or has failed to open.</summary>
    private void PlayOpened(VideoPlayer player)
    {
        player.Play();
        // Opening also ends on failure, so a caller that needs playback has to check IsPlaying
        // itself.
        Assert.True(host.StepUntil(() => !player.IsOpening, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Playing_uploads_the_frame_due_at_its_time_once_and_pausing_holds_the_time()
    {
        var (player, source) = Player();
        PlayOpened(player);
        Assert.Equal((4, 2, 2.0), (player.Texture!.Width, player.Texture.Height, player.Length));
        host.StepSeconds(0.5f);
        // Time moves in whole frames, hence a margin instead of exactly 0.5.
        Assert.InRange(player.Time, 0.45, 0.55);
        Assert.Equal(source.Read.Count, player.FramesUploaded);
        // No index occurs twice, so a frame shown over several host frames is read and uploaded
        // once.
        Assert.Equal(source.Read.Distinct().Count(), source.Read.Count);
        // The frame due is the time times the rate, rounded down: 0.5 seconds gives frame 5.
        Assert.Equal((int)(player.Time * 10), source.Read[^1]);

        player.Pause();
        double held = player.Time;
        int uploads = player.FramesUploaded;
        host.StepSeconds(0.5f);
        Assert.Equal((held, uploads, true), (player.Time, player.FramesUploaded, player.IsPaused));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void At_the_end_a_player_stops_on_its_last_frame_or_loops(bool loop, bool stillPlaying)
    {
        var (player, _) = Player(loop);
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        PlayOpened(player);
        // 2.3 seconds pass the end of a two-second video once. A looping player goes on at about
        // 0.3, while the other holds exactly 2.0 and no longer plays.
        host.StepSeconds(2.3f);
        Assert.Equal((stillPlaying, 1), (player.IsPlaying, ends));
        Assert.True(loop ? player.Time < 0.5 : player.Time == 2.0, $"time {player.Time}");
    }

    [Fact]
    public void Stop_closes_the_video_and_starts_again_from_zero_and_an_unknown_address_does_not_play()
    {
        var (player, source) = Player();
        PlayOpened(player);
        host.StepSeconds(0.5f);
        player.Stop();
        Assert.Equal((false, 0.0, true), (player.IsPlaying, player.Time, source.Disposed));

        player.Url = "elsewhere";
        // The factory returns null for this address, so opening ends without playback.
        PlayOpened(player);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void The_sound_of_a_video_follows_its_play_pause_mute_loop_and_stop()
    {
        var sound = new RecordingSound();
        VideoPlayer.SoundFactory = file => file == "sample.wav" ? sound : null;
        var (player, _) = Player(loop: true, soundFile: "sample.wav");
        // Muted before it opens, so volume 0 must reach the sound before its first play.
        player.Mute = true;
        PlayOpened(player);
        Assert.True(player.HasSound);
        host.StepSeconds(0.5f);
        Assert.True(sound.Updates > 0);
        player.Pause();
        // Unmuted while paused, so the volume changes before the sound resumes.
        player.Mute = false;
        player.Play();
        // Together with the first 0.5 seconds this passes the end at 2.0, and the loop restarts
        // the sound with a stop and a play. The final Stop shows up as dispose alone.
        host.StepSeconds(1.8f);
        player.Stop();
        Assert.Equal(["volume 0", "play", "pause", "volume 1", "play", "stop", "play", "dispose"], sound.Calls);
        Assert.False(player.HasSound);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("missing.wav")]
    [InlineData("broken.wav")]
    public void A_video_whose_sound_cannot_be_played_plays_silent(string? soundFile)
    {
        // Covers three ways to have no sound: no file named, a factory that returns null and one
        // that throws. The picture must play on in all three.
        VideoPlayer.SoundFactory = file => file == "broken.wav" ? throw new InvalidOperationException("no device") : null;
        var (player, _) = Player(soundFile: soundFile);
        PlayOpened(player);
        host.StepSeconds(0.3f);
        Assert.Equal((true, false), (player.IsPlaying, player.HasSound));
        Assert.True(player.FramesUploaded > 0);
    }

    [Fact]
    public void A_video_opens_on_a_worker_while_frames_go_on_and_plays_once_open()
    {
        var (player, source) = Player();
        using var gate = new ManualResetEventSlim();
        int openedOn = -1;
        VideoPlayer.SourceFactory = (_, _) =>
        {
            openedOn = Environment.CurrentManagedThreadId;
            // Holds the worker until the test opens the gate. The time limit turns a gate that
            // never opens into a failed open instead of a hang.
            return gate.Wait(TimeSpan.FromSeconds(10)) ? source : null;
        };
        player.Play();
        // These frames pass while the worker is held, which shows that opening does not block
        // them.
        host.Step(30);
        Assert.Equal((true, false, 0), (player.IsOpening, player.IsPlaying, player.FramesUploaded));

        gate.Set();
        Assert.True(host.StepUntil(() => player.FramesUploaded > 0, TimeSpan.FromSeconds(10)));
        Assert.Equal((false, true, 4), (player.IsOpening, player.IsPlaying, player.Texture!.Width));
        Assert.NotEqual(Environment.CurrentManagedThreadId, openedOn);
    }

    [Fact]
    public async Task A_video_stopped_while_it_opens_is_cancelled_closed_when_it_arrives_and_never_plays()
    {
        var (player, source) = Player();
        using var gate = new ManualResetEventSlim();
        var cancelled = new TaskCompletionSource<bool>();
        VideoPlayer.SourceFactory = (_, cancel) =>
        {
            // The wait ignores the player's token on purpose, so the source still arrives after
            // the cancellation. The result is true only if the gate opened and the token was
            // cancelled by then.
            cancelled.SetResult(gate.Wait(TimeSpan.FromSeconds(10), CancellationToken.None) && cancel.IsCancellationRequested);
            return source;
        };
        player.Play();
        host.Step(2);
        // Must come before the gate opens, so that the worker finds its token already cancelled.
        player.Stop();
        gate.Set();
        Assert.True(await cancelled.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        // No frame runs during this wait, so the late source must be closed without one. The
        // frames that follow show that it does not start playing either.
        Assert.True(SpinWait.SpinUntil(() => source.Disposed, TimeSpan.FromSeconds(10)));
        host.Step(5);
        Assert.Equal((false, false, null), (player.IsOpening, player.IsPlaying, player.Texture));
    }
}
