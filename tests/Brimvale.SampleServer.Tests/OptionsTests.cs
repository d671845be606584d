/*
 * Checks that the SampleServerHost constructor itself rejects unusable options, before any start,
 * with an ArgumentException or a type derived from it.
 */
namespace Brimvale.SampleServer.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// Port 65536 is one above the highest TCP port; blank tokens and markers that are empty, 65
    /// characters long or broken over two lines are refused too.
    /// </summary>
    public static TheoryData<SampleServerOptions> Invalid => new()
    {
        new SampleServerOptions { Token = "" },
        new SampleServerOptions { Token = "   " },
        new SampleServerOptions { Token = "t", Port = 65536 },
        new SampleServerOptions { Token = "t", Port = -1 },
        new SampleServerOptions { Token = "t", ProbeMarker = "" },
        new SampleServerOptions { Token = "t", ProbeMarker = new string('m', 65) },
        new SampleServerOptions { Token = "t", ProbeMarker = "two\nlines" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Host_refuses_unusable_options(SampleServerOptions options) =>
        Assert.ThrowsAny<ArgumentException>(() => new SampleServerHost(options));
}
