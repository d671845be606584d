using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The interests scene's receiver: an own-space update may go to that space a second later.</summary>
public sealed class InterestOSReceiver : BaseOSReceiver
{
    public override void _UpdateMySpace(string? json)
    {
        if (ApplicationReset) return;
        if (!HostText.TryObject("_UpdateMySpace", json, out var obj)) return;
        if (!HostText.TryRead("_UpdateMySpace", () => Utils.parseSpaceWebSocket(obj), out var space)) return;
        if (!HostText.TryBool("_UpdateMySpace", obj, "goToSpace", out bool goToSpace)) return;
        SpacesOSDataSource.Instance.UpdateSpace(space);
        if (goToSpace) StartCoroutine(GoToSpaceLater(json!));
    }

    private IEnumerator GoToSpaceLater(string json)
    {
        yield return new WaitForSeconds(1f);
        GoToSpace(json);
    }
}
