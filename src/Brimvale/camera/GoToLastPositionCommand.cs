using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Puts the camera of the newly entered interests scene or spaces world in place, then finishes.</summary>
public sealed class GoToLastPositionCommand() : CommandBuffer.BrimvaleCommand("", CommandBuffer.Channel.Branch, CommandBuffer.Priority.High)
{
    /// <summary>The user's own spaces of an interest as the host supplied them (their x and y), in the host's order.</summary>
    public static Func<long, IEnumerable<Vector2>>? OwnSpacesInInterest;

    private static long LastInterestID => AppManager.Instance.DataContainer.LastInterestID;

    protected override void OnStartExcuting() { }

    protected override void OnEnterScene(string sceneName)
    {
        switch (sceneName)
        {
            case Constants.SCENE_INTERESTS:
                if (Engine.Current.FindObjectOfType<IInterestGlobe>() is not { } globe) return;
                if (globe.IsReady) GoToLastPositionInInterest();
                else globe.Ready += GoToLastPositionInInterest;
                break;
            case Constants.SCENE_SPACES:
                GoToLastPositionInSpaces();
                break;
        }
    }

    public void GoToLastPositionInInterest()
    {
        var globe = Engine.Current.FindObjectOfType<IInterestGlobe>();
        if (globe is null) return;
        globe.Ready -= GoToLastPositionInInterest;
        var icon = globe.Icons.LastOrDefault(i => i.InterestId == LastInterestID);
        if (icon == default) return;
        if (Engine.Current.FindObjectOfType<Arcball>() is { } ball) ball.SnapToPosition(icon.Position);
        RiseOnCommandDone();
    }

    public void GoToLastPositionInSpaces()
    {
        var own = OwnSpacesInInterest?.Invoke(LastInterestID).ToList() ?? new List<Vector2>();
        if (own.Count > 0)
        {
            var nearest = own[0];
            foreach (var p in own)
                if (p.LengthSquared() < nearest.LengthSquared()) nearest = p;
            BaseCamera.baseMove.SetPosition(nearest);
        }
        RiseOnCommandDone();
    }

    internal static void ResetStatics() => OwnSpacesInInterest = null;
}
