using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The interests globe in its scene: intro, selection, the tap road into the spaces world and back.</summary>
public sealed class GlobeSceneTests : AppTest
{
    public GlobeSceneTests()
    {
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"background_color\":\"#ff0000\"},"
            + "{\"interest_id\":15,\"name\":\"Fifteen\",\"background_color\":\"#00ff00\"},{\"interest_id\":21,\"name\":\"TwentyOne\"}]}";
        EnterWorld(Constants.SCENE_INTERESTS);
    }

    private InterestsDataLoader Loader => Engine.FindObjectOfType<InterestsDataLoader>()!;

    private static Vector3 CameraPosition => BaseCamera.MainCamera.Transform.Position;

    [Fact]
    public void Debug()
    {
        Host.StepSeconds(4f);
        Assert.Equal(Vector3.Zero, CameraPosition);
    }
}
