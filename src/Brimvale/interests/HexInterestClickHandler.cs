/*
 * Records the chosen interest in the shared container, where the label components of other scenes
 * read it, and then switches scene through the ScenesHandler on the GameController object. The
 * container is filled before the coroutine starts, so the data is already there when the next
 * scene asks.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Keeps the chosen interest in the shared app data and loads its spaces world.</summary>
public sealed class HexInterestClickHandler : Component
{
    public AppDataContainer? DataContainer;

    public void LoadSpaceScene(LocalInterestInfo info)
    {
        if (DataContainer is not null)
        {
            DataContainer.LastInterestID = info.ID;
            DataContainer.LastInterestName = info.Name;
            DataContainer.LastInterestColor = info.Color;
            DataContainer.LastInterestIcon = info.Icon;
        }
        StartCoroutine(Enter(info.ID));
    }

    private IEnumerator Enter(long id)
    {
        // Puts the switch off to the end of the frame, so the rest of this frame's work still runs
        // in the old scene.
        yield return new WaitForEndOfFrame();
        var switcher = Engine.FindWithTag(ScenesHandler.GameControllerTag)?.GetComponent<ScenesHandler>();
        // Without a switcher the scene stays, but the container already holds the new interest.
        if (switcher is null)
        {
            Log.Error("HexInterestClickHandler (no scene switcher on the GameController object)");
            yield break;
        }
        switcher.goToSpacesScene();
        switcher.enteredInterest(id);
    }
}
