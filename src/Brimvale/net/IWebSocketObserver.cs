/*
 * Callbacks by which observers learn that the connection opened and receive parsed replies; each
 * kind of reply has its own derived interface, so a class implements just those it consumes.
 */
using Newtonsoft.Json.Linq;

namespace Brimvale;

public interface IWebSocketObserver
{
    void OnConnectionOpened();
}

public interface IWebSocketMetricsMsgObserver : IWebSocketObserver
{
    void OnGetMetricsMessage(JObject response);
}

public interface IWebSocketSpacesMsgObserver : IWebSocketObserver
{
    void OnGetSpacesMessage(JObject response);
}

public interface IWebSocketHeatmapMsgObserver : IWebSocketObserver
{
    void OnGetBlocksMessage(JObject response);
}

public interface IWebSocketUsersMsgObserver : IWebSocketObserver
{
    void OnGetUsersInBlockMessage(JObject response);
}
