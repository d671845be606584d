using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The spaces scene's interface until the spaces world exists: the world interface, with the loading indicator
/// shown while the server connection is not open.
/// </summary>
public static class SpacesPlaceholderInterface
{
    public static void Build(Engine engine)
    {
        WorldInterface.Build(engine);
        new SceneObject(engine, "ConnectionLoading").AddComponent<ConnectionLoading>();
    }

    private sealed class ConnectionLoading : Component
    {
        protected override void Update()
        {
            bool open = WebsocketHelper.IsInitialize && WebsocketHelper.Instatnce.State == WebSocketState.Open;
            if (open) LoadingIndicator.Instance.Hide();
            else LoadingIndicator.Instance.Show();
        }
    }
}
