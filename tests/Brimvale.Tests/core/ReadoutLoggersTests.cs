using Brimvale.Platform;

namespace Brimvale.Tests.core;

public sealed class ReadoutLoggersTests : AppTest
{
    private FennickLogger Fennick(bool withTexts)
    {
        Engine.BeginBuild();
        var o = new SceneObject(Engine, "Fennick");
        var logger = o.AddComponent<FennickLogger>();
        if (withTexts)
        {
            logger.SpacesPerBlock = new SceneObject(Engine, "a").AddComponent<Text>();
            logger.SpacesPerBlock.text = "max {0} per block";
            logger.CoolSpaces = new SceneObject(Engine, "b").AddComponent<Text>();
            logger.CoolSpaces.text = "{0} cool";
        }
        Engine.EndBuild();
        return logger;
    }

    [Fact]
    public void Fennick_keeps_the_largest_count_and_adds_up_the_interesting_spaces()
    {
        var logger = Fennick(true);
        logger.RegisterLoadedSpaces(7);
        logger.RegisterLoadedSpaces(7);
        logger.RegisterLoadedSpaces(3);
        logger.RegisterCoolSpaces(2);
        logger.RegisterCoolSpaces(5);
        Assert.Equal(("max 7 per block", "7 cool"), (logger.SpacesPerBlock!.text, logger.CoolSpaces!.text));
        Assert.Equal(7, logger.maxSpacesCount);
    }

    [Fact]
    public void Fennick_without_its_texts_counts_nothing()
    {
        var logger = Fennick(false);
        logger.RegisterLoadedSpaces(9);
        logger.RegisterCoolSpaces(4);
        Assert.Equal((0, 0), (logger.maxSpacesCount, logger.coolSpaces));
    }

    [Fact]
    public void Buy_block_logger_shows_and_clears_its_message()
    {
        var logger = BuyBlockLogger.Instance;
        logger.msgMesh = new SceneObject(Engine, "msg").AddComponent<Text>();
        logger.Log("block 3");
        Assert.Equal("block 3", logger.msgMesh.text);
        logger.Clear();
        Assert.Equal("", logger.msgMesh.text);
    }

    [Theory]
    [InlineData(30f, 10)]
    [InlineData(60f, 10)]
    [InlineData(17.5f, 5)]
    [InlineData(5f, 1)]
    [InlineData(3f, 1)]
    public void Device_rating_spreads_the_average_between_worst_and_best(float fps, int rate)
    {
        var tester = PerformanceTester.Instance;
        Assert.False(tester.TryGetDeviceRating(out int early));
        Assert.Equal(1, early);
        tester.avgFps = fps;
        tester.ready = true;
        Assert.True(tester.TryGetDeviceRating(out int got));
        Assert.Equal(rate, got);
    }

    [Fact]
    public void The_test_samples_for_its_duration_then_reports_and_stops()
    {
        var tester = PerformanceTester.Instance;
        Host.FrameSeconds = 1f / 20f;
        Host.StepSeconds(1.5f);
        Assert.False(tester.ready);
        Host.StepSeconds(1f);
        Assert.True(tester.ready);
        Assert.False(tester.Enabled);
        Assert.Equal(20f, tester.avgFps, 2);
        Assert.Contains("rate : 6", Host.LogSink.Messages(LogLevel.Info));
    }
}
