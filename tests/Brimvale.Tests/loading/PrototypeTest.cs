using Brimvale.Platform;

namespace Brimvale.Tests.loading;

/// <summary>A headless engine with a main camera, which every prototype reads.</summary>
public abstract class PrototypeTest : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly SceneObject camera;

    protected PrototypeTest()
    {
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();
}
