/*
 * Keeps a growing list of go-to-space commands and plays them one step at a time. OnAwake asks for
 * the first page; a reply given to ExtractSpacesList is parsed on another thread and its spaces
 * are added through the dispatcher. serverMarker ties the pages together: a parsed reply replaces
 * it and the next request sends it back.
 */
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The interest's top spaces, paged from the host ten at a time; each step flies to the next one.</summary>
public sealed class TopSpacesManager : Singleton<TopSpacesManager>
{
    public const int PageSize = 10;

    public AppDataContainer? dataContainer;
    public List<JObject> spaceCommands = new();
    public string? serverMarker = "";
    public int currentSpaceIndex;

    private AppDataContainer? Data => dataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.DataContainer : null);

    protected override void OnAwake()
    {
        spaceCommands = new List<JObject>();
        RequestNewTopSpacesPage();
    }

    public void RequestNewTopSpacesPage() => BridgesHandler.Instance.GetTopSpaces(Data?.LastInterestID ?? 0, serverMarker, PageSize);

    public void ExtractSpacesList(string? json)
    {
        var dispatcher = Engine.Dispatcher;
        dispatcher.EnsureExists();
        var log = Engine.Log;
        ThreadingHelper.RunOnSeperateThread(() =>
        {
            JArray? spaces;
            try
            {
                // Thrown inside the try so that a null text ends in the log like broken JSON.
                var page = JObject.Parse(json ?? throw new FormatException("the text is empty"));
                spaces = page["topSpacesList"] as JArray;
                serverMarker = page["marker"]?.Type == JTokenType.Null ? null : page["marker"]?.ToString();
            }
            catch (Exception e)
            {
                dispatcher.Post(() => log.Error($"{nameof(TopSpacesManager)} : {e.Message}"));
                return;
            }
            if (spaces is not null) dispatcher.Post(() => AddSpaces(spaces.OfType<JObject>()));
        });
    }

    public void AddSpaces(IEnumerable<JObject> spaces) => spaceCommands.AddRange(spaces);

    public void GoToNextSpace()
    {
        if (spaceCommands.Count == 0) return;
        var item = spaceCommands[currentSpaceIndex % spaceCommands.Count];
        currentSpaceIndex++;
        var command = new GoToSpaceCommand(item.ToString(Newtonsoft.Json.Formatting.None), CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
        command.OnGoToSpaceDone += _ => ReferenceOfCenterIndicator.Instance.Show();
        // With 10 spaces the eighth step is the first to ask (8 > 7), and later steps ask again
        // until a page lengthens the list. Past the end, the index above wraps to the first space.
        if (currentSpaceIndex > spaceCommands.Count - 3) RequestNewTopSpacesPage();
    }
}
