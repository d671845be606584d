namespace Brimvale;

public enum WebSocketState
{
    /// <summary>No connection object: no token was available.</summary>
    NotInitialize = 0,
    Open = 1,
    Closed = 2,
    /// <summary>An attempt is under way.</summary>
    TryToConnect = 3,
}
