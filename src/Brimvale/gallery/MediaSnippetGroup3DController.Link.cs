using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The stack's link toward its space and the logo's beat when the link's pulse arrives.</summary>
public sealed partial class MediaSnippetGroup3DController
{
    private const float BeatUpSpeed = 10f;
    private const float BeatDownSpeed = 5f;

    [SetInScene] public SpacePostsGroupLinkController? linkCtrl;

    // Host textures arrive upright on this platform, so the logo needs no vertical mirror.
    public Vector3 normalScale = Vector3.One;
    public Vector3 maxScale = new(1.2f, 1.2f, 1.2f);

    private Routine? beat;

    private Transform? LogoTransform => profileImage?.Transform;

    /// <summary>Ends the link at the plane point under the logo and at the space; shows it only where allowed and valid.</summary>
    internal void UpdateLinkStep()
    {
        if (linkCtrl is null || !BaseCamera.IsOwnerAlive || Delegate is not LocationBasedPostsDataLoader owner) return;
        if (LogoTransform?.SceneObject.GetComponent<RectTransform>() is not { } logo) return;
        var camera = BaseCamera.MainCamera;
        var screen = logo.ScreenRect.center;
        var from = camera.ScreenToWorldPoint(new Vector3(screen, -camera.Transform.Position.Z));
        linkCtrl.UpdateLink(from, owner.GetCorrespondingSpacePosition(spaceId));
        if (showLinkForced && linkCtrl.IsValid) linkCtrl.ShowLink();
        else if (linkCtrl.Shown) linkCtrl.HideLink();
    }

    /// <summary>The logo swells to its top in 0.1 s and settles back in 0.2 s.</summary>
    public void Beat()
    {
        if (LogoTransform is not { } logo || !IsActiveAndEnabled) return;
        StopCoroutine(beat);
        beat = StartCoroutine(Beating(logo));
    }

    private IEnumerator Beating(Transform logo)
    {
        for (float t = 0f; t <= 1f; t += BeatUpSpeed * Engine.Time.DeltaTime)
        {
            logo.LocalScale = Vector3.Lerp(normalScale, maxScale, t);
            yield return null;
        }
        for (float t = 0f; t <= 1f; t += BeatDownSpeed * Engine.Time.DeltaTime)
        {
            logo.LocalScale = Vector3.Lerp(maxScale, normalScale, t);
            yield return null;
        }
        beat = null;
    }
}
