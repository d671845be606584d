namespace Brimvale;

/// <summary>Forgets the websocket client, its services and the single data sources, for tests.</summary>
internal static class NetStatics
{
    public static void Reset()
    {
        WebsocketHelper.ResetStatics();
        BoundsWebsocketDataSource.ResetStatics();
        RatioColorWebsocketDataSource.ResetStatics();
        SpacesWebsocketDataSource.ResetStatics();
        HeatMapBlocksWebsocketDataSource.ResetStatics();
        UsersWebsocketDataSource.ResetStatics();
        GrayWebSocketEntityDataSource.ResetStatics();
    }
}
