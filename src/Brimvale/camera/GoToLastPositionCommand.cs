/*
 * Entering a scene picks the path. For interests, the globe camera snaps to the icon of the last
 * interest, at once if the loader is ready and otherwise when it reports so. For spaces, the
 * planar camera goes to that interest's space nearest the world origin, or stays put if there is
 * none. Other scenes are ignored.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Puts the camera of the newly entered interests scene or spaces world in place, then finishes.</summary>
public sealed class GoToLastPositionCommand() : CommandBuffer.BrimvaleCommand("", CommandBuffer.Channel.Branch, CommandBuffer.Priority.High)
{
    private static long LastInterestID => AppManager.Instance.DataContainer.LastInterestID;

    protected override void OnStartExcuting() { }

    protected override void OnEnterScene(string sceneName)
    {
        switch (sceneName)
        {
            case Constants.SCENE_INTERESTS:
                if (Engine.Current.FindObjectOfType<InterestsDataLoader>() is not { } loader) return;
                if (loader.IsDataLoaderReady) GoToLastPositionInInterest();
                else loader.OnDataLoaderReady += GoToLastPositionInInterest;
                break;
            case Constants.SCENE_SPACES:
                GoToLastPositionInSpaces();
                break;
        }
    }

    public void GoToLastPositionInInterest()
    {
        // This method doubles as the loader's handler, so it unsubscribes to run once per wait;
        // after a direct call the removal does nothing.
        if (Engine.Current.FindObjectOfType<InterestsDataLoader>() is { } loader) loader.OnDataLoaderReady -= GoToLastPositionInInterest;
        var icon = Engine.Current.FindObjectsOfType<HexInteresetIcon>().LastOrDefault(i => i.MyInfo.ID == LastInterestID);
        if (icon is null) return;
        if (Engine.Current.FindObjectOfType<Arcball>() is { } ball) ball.SnapToPosition(icon.Transform.Position);
        RiseOnCommandDone();
    }

    public void GoToLastPositionInSpaces()
    {
        var own = SpacesOSDataSource.Instance.GetSpacesInInterest(LastInterestID);
        if (own.Count > 0)
        {
            var nearest = new Vector2(own[0].X, own[0].Y);
            foreach (var space in own)
            {
                var p = new Vector2(space.X, space.Y);
                // Squared lengths sort like lengths: (3, 4) gives 25 and beats (6, 0) with 36. On
                // a tie the earlier space stays.
                if (p.LengthSquared() < nearest.LengthSquared()) nearest = p;
            }
            BaseCamera.baseMove.SetPosition(nearest);
        }
        RiseOnCommandDone();
    }
}
