/*
 * Checks the sample server's built-in video through the desktop decoder: size, length, frames,
 * colours and sound, and which paths count as videos. The decoding tests have WriteSample put the
 * bytes in a temporary file and let the source delete it when done.
 */
using Brimvale.Desktop;
using Brimvale.SampleServer.Images;

namespace Brimvale.Render.Tests;

public sealed class SampleVideoTests
{
    [Fact]
    public void The_sample_servers_video_decodes_frame_by_frame_with_its_colours()
    {
        Assert.NotEmpty(SampleVideo.Bytes);
        using var source = OpenCvVideoSource.OpenFile(WriteSample(), deleteWhenDone: true);
        Assert.NotNull(source);
        Assert.Equal((SampleVideo.Width, SampleVideo.Height), (source!.Width, source.Height));
        // The 1 is a number of decimal places, unlike the 0.2 in the sound test, which is a
        // tolerance in seconds.
        Assert.Equal(SampleVideo.Seconds, source.Length, 1);

        var rgba = new byte[source.Width * source.Height * 4];
        Assert.True(source.ReadFrame(0, rgba));
        AssertFirstFrameBackground(rgba, source.Width, source.Width - 5, source.Height - 5);

        // Frames count from zero, so 10 a second for 3 seconds would end at 29. After the failed
        // read past the end, going back to frame 1 must still work.
        int last = SampleVideo.FramesPerSecond * SampleVideo.Seconds - 1;
        Assert.True(source.ReadFrame(last, rgba));
        Assert.False(source.ReadFrame(last + 1, rgba));
        Assert.True(source.ReadFrame(1, rgba));
    }

    [Fact]
    public void The_sample_video_carries_its_tone_which_the_desktop_source_writes_out_and_a_machine_without_sound_skips()
    {
        string? wav;
        using (var source = OpenCvVideoSource.OpenFile(WriteSample(), deleteWhenDone: true))
        {
            wav = source!.SoundFile;
            Assert.NotNull(wav);
            var bytes = File.ReadAllBytes(wav!);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            int channels = BitConverter.ToInt16(bytes, 22), rate = BitConverter.ToInt32(bytes, 24), bits = BitConverter.ToInt16(bytes, 34);
            // A plain WAV header takes 44 bytes and the rest is samples. At 44100 Hz, 2 channels
            // and 16 bits, one second is 176400 bytes.
            double seconds = (bytes.Length - 44) / (double)(rate * channels * bits / 8);
            Assert.Equal(SampleVideo.Seconds, seconds, 0.2);

            // Under a virtual display there may be no audio device: then there is no sound, and nothing fails.
            var sound = Brimvale.Platform.Raylib.RaylibSound.Open(wav!);
            sound?.Play();
            sound?.Update();
            sound?.Dispose();
            Brimvale.Platform.Raylib.RaylibSound.CloseDevice();
        }
        // Checked outside the using block, because disposing the source is what removes the file.
        Assert.False(File.Exists(wav), "the sound file goes with its video");
    }

    /// <summary>The sample video in a temporary file of its own.</summary>
    internal static string WriteSample()
    {
        string file = Path.Combine(Path.GetTempPath(), "sample-video-test-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(file, SampleVideo.Bytes);
        return file;
    }

    /// <summary>A pixel of the first frame's background, blue-green-red (60, 40, 160) as the writer drew it.</summary>
    internal static void AssertFirstFrameBackground(byte[] rgba, int width, int x, int y)
    {
        // Rows follow one another at four bytes a pixel: with a width of 10, pixel (2, 1) starts
        // at byte 48.
        int i = (y * width + x) * 4;
        // The bytes here run red, green, blue, so the expected values are 160, 40 and 60; the
        // ranges allow 30 either way for red and 25 for the others, as the video's encoding shifts
        // colours.
        Assert.InRange(rgba[i], 130, 190);
        Assert.InRange(rgba[i + 1], 15, 65);
        Assert.InRange(rgba[i + 2], 35, 85);
        Assert.Equal(255, rgba[i + 3]);
    }

    [Theory]
    [InlineData("posts/12/962.mp4", true)]
    [InlineData("posts/12/thumbs/962.mp4", false)]
    [InlineData("posts/12/962.jpg", false)]
    [InlineData("spaces/3/logos/1.mp4", false)]
    public void Only_post_media_addresses_with_the_video_extension_are_videos(string path, bool video) =>
        Assert.Equal(video, SampleVideo.IsVideo(path));
}
