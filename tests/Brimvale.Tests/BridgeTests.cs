/*
 * Checks that calls made on BridgesHandler arrive in Bridge.Calls under the bridge's own names,
 * and that the concrete bridge follows Engine.Platform. The choice is held in static state, so
 * tests about it call ResetStatics before they read Instance.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class BridgeTests : AppTest
{
    [Fact]
    public void Facade_forwards_renamed_and_widened_operations()
    {
        var bridges = BridgesHandler.Instance;
        bridges.StopVideo();
        bridges.sendMySpacePosition(1.5f, 2.5f);
        bridges.WriteLogToOS("line");
        bridges.GetTrendings("m", 3, -1, 4, 5, 6, 7);
        bridges.GetMorePosts("p", 9, int.MinValue, 1, 2, 3, 10);

        Assert.Equal(new[] { "CloseVideo", "SendMySpacePosition", "WriteLog", "GetTrendings", "GetMorePosts" }, Bridge.Calls.Select(c => c.Name));
        Assert.Equal(new object?[] { 1.5f, 2.5f }, Bridge.Calls[1].Args);
        // The recorded arguments are boxed, and a boxed int does not equal a boxed long, so this
        // also proves the widening: -1 must arrive as -1L with its sign kept.
        Assert.Equal(-1L, Bridge.Calls[3].Args[2]);
        Assert.Equal((long)int.MinValue, Bridge.Calls[4].Args[2]);
    }

    [Fact]
    public void Bridge_is_chosen_once()
    {
        BridgesHandler.ResetStatics();
        var first = BridgesHandler.Instance;
        Engine.Platform = RuntimePlatform.IPhonePlayer;
        // The platform changes after the first read of Instance, so the bridge already chosen must
        // stay.
        Assert.Same(first, BridgesHandler.Instance);
        Assert.IsType<WindowsBridge>(first.OSBridge);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(IOSBridge))]
    [InlineData(RuntimePlatform.Android, typeof(AndroidBridge))]
    [InlineData(RuntimePlatform.LinuxPlayer, typeof(WindowsBridge))]
    [InlineData(RuntimePlatform.WindowsPlayer, typeof(WindowsBridge))]
    [InlineData(RuntimePlatform.OSXPlayer, typeof(WindowsBridge))]
    [InlineData(RuntimePlatform.Editor, typeof(WindowsBridge))]
    public void Bridge_follows_the_platform(RuntimePlatform platform, Type expected)
    {
        BridgesHandler.ResetStatics();
        Engine.Platform = platform;
        Assert.IsType(expected, BridgesHandler.Instance.OSBridge);
    }

    [Fact]
    public void IOS_bridge_answers_empty_and_counts_texture_ids()
    {
        var ios = new IOSBridge();
        Assert.Equal("", ios.GetToken());
        Assert.Equal("", ios.RequestMySpacesData());
        Assert.False(ios.SendPostPosition(1, 2, 3));
        // Ids count down from -1, one per call. The static lookup below still answers 0 for -1, an
        // id just handed out.
        Assert.Equal(-1, (int)ios.GetExternalTexturePtr());
        Assert.Equal(-2, (int)ios.GetExternalTexturePtr());
        Assert.Equal(0, (int)IOSBridge.GetMetalTexturePointerById(-1));
    }
}
