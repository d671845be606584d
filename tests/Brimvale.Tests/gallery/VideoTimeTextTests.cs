/*
 * Checks the time label of a playing video, first its formatting alone and then with a player,
 * label and slider wired together over a video source that has only a length.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

public sealed class VideoTimeTextTests : AppTest
{
    /// <summary>
    /// Reports every frame as read without touching the buffer, since only the length matters here.
    /// </summary>
    private sealed class StillSource(double length) : IVideoSource
    {
        public int Width => 2;
        public int Height => 2;
        public double Length => length;
        public double FrameRate => 1;
        public bool ReadFrame(int index, byte[] rgba) => true;
        public void Dispose() { }
    }

    /// <summary>
    /// Fractions are cut off and negative times read as zero. 3725 s is 1 h 2 min 5 s and shows as
    /// 02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(30.4, "00:30")]
    [InlineData(75, "01:15")]
    [InlineData(3725, "02:05")]
    [InlineData(-3, "00:00")]
    public void Times_read_as_minutes_and_seconds_with_hours_dropped(double seconds, string text) =>
        Assert.Equal(text, GalleryVideoPostTimeText.Format(seconds));

    [Fact]
    public void A_playing_video_shows_its_time_and_length_and_moves_the_slider()
    {
        VideoPlayer.SourceFactory = (_, _) => new StillSource(75);
        var screen = new SceneObject(Engine, "Screen");
        var player = screen.AddComponent<VideoPlayer>();
        player.Url = "video";
        // The label is a child of the player's object and is given only the slider.
        var label = new SceneObject(Engine, "Time", screen.Transform);
        label.AddComponent<Text>();
        var slider = new SceneObject(Engine, "Slider").AddComponent<Slider>();
        label.AddComponent<GalleryVideoPostTimeText>().playbackSlider = slider;

        player.Play();
        Assert.True(Host.StepUntil(() => player.IsPlaying, TimeSpan.FromSeconds(10)));
        Host.StepSeconds(30.5f);
        Assert.Equal("00:30 / 01:15", label.GetComponent<Text>()!.text);
        // The slider holds the played share of the length, here about 0.41.
        Assert.Equal(30.5f / 75f, slider.Value, 2);
    }
}
