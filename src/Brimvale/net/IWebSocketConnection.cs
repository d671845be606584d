namespace Brimvale;

/// <summary>
/// One websocket connection as the client sees it. Open, message, error and close are raised on the connection's
/// own threads; a close this side asks for is raised with <see cref="WebSocketCloseCodes.ManualClose"/> before
/// <see cref="Close"/> returns.
/// </summary>
public interface IWebSocketConnection : IDisposable
{
    string Url { get; }

    event Action? OnOpen;
    event Action<string>? OnMessage;
    event Action<string>? OnError;
    event Action<int>? OnClose;

    /// <summary>
    /// A text <see cref="Send"/> took that could not be sent, and the error's message; raised on the sending thread,
    /// in the order of the texts. Every text a session took and did not send is reported before that session's close.
    /// </summary>
    event Action<string, string>? OnSendFailed;

    /// <summary>Sets the one request header, "Authorization", to "bearer " and the token.</summary>
    void UpdateToken(string token);

    /// <summary>Starts connecting in the background; throws <see cref="InvalidOperationException"/> while an attempt runs.</summary>
    void ConnectAsync();

    /// <summary>
    /// Sends one text message, in the order of the calls, without waiting for the socket; throws when the connection
    /// is not open. A send that fails later is reported through <see cref="OnSendFailed"/>.
    /// </summary>
    void Send(string text);

    void Close();
}

public static class WebSocketCloseCodes
{
    /// <summary>No status: what a close asked for by this side reports, so it starts no retry.</summary>
    public const int ManualClose = 1005;
    /// <summary>A close frame without a status, as the server may send it: the same code, so it starts no retry either.</summary>
    public const int NoStatus = 1005;
    public const int Abnormal = 1006;
    public const int TlsFailure = 1015;
    public const int Unauthorized = 4001;
    public const int TokenExpired = 4006;
}
