using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The interests scene's receiver: an own-space update may go to that space a second later.</summary>
public sealed class InterestOSReceiver : BaseOSReceiver
{
    public override void _UpdateMySpace(string? json)
    {
        if (UpdateOwnSpace(json, out bool goToSpace) && goToSpace) StartCoroutine(GoToSpaceLater(json!));
    }

    private IEnumerator GoToSpaceLater(string json)
    {
        yield return new WaitForSeconds(1f);
        GoToSpace(json);
    }
}
