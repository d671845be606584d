using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The camera's opening flight onto the globe, and the saved globe camera position that brings the user back to
/// where they chose their last interest.
/// </summary>
public sealed class GlobeIntroAnimation : Component
{
    public const string CAM_Y_POS = "interests_camera_y";
    public const string CAM_Z_POS = "interests_camera_z";

    public float raduis0 = 40f;
    public float raduis1 = 4f;
    public float vertical0 = 15f;
    public float vertical1;
    public float duration = 1f;
    public float delay = 0.2f;
    public Transform? stage;
    public static readonly Vector3 DefaultCamPos = new(-1.749632f, -0.3475696f, 2.849363f);
    private readonly Vector3 defaultCamPos = DefaultCamPos;
    private Arcball? arcball;

    public Vector3 DefaultCameraPosition => defaultCamPos;

    protected override void Start()
    {
        arcball = GetComponent<Arcball>();
        StartCoroutine(Intro());
    }

    private IEnumerator Intro()
    {
        if (arcball is null) yield break;
        arcball.Drift(0f, vertical0, raduis0, 0f, false);
        yield return new WaitForSeconds(delay);
        arcball.Drift(0f, vertical1, raduis1, duration, true);
        if (stage is { } s && s.SceneObject)
            Tweens.To(() => s.LocalScale.Z, v => s.LocalScale = s.LocalScale with { Z = v }, 1f, duration).SetTarget(s);
        // A waiting go-to command turns the globe itself.
        if (AppManager.Instance.commandBuffer.hasCommands) yield break;
        yield return new WaitForSeconds(duration);
        arcball.TransitToPosition(GetLastCameraPosition(), 0.5f);
    }

    /// <summary>The stored position, or the default when none is stored or it is no finite place.</summary>
    public Vector3 GetLastCameraPosition()
    {
        if (!Prefs.HasKey(Preferences.CAM_X_POS)) return defaultCamPos;
        var stored = new Vector3(Prefs.GetFloat(Preferences.CAM_X_POS), Prefs.GetFloat(CAM_Y_POS), Prefs.GetFloat(CAM_Z_POS));
        if (IsFinite(stored)) return stored;
        Log.Warning($"Stored globe camera position {stored} is not finite; the default is used");
        return defaultCamPos;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void SaveCameraPosition()
    {
        if (Camera.main is not { } camera) return;
        var p = camera.Transform.Position;
        if (!IsFinite(p)) return;
        Prefs.SetFloat(Preferences.CAM_X_POS, p.X);
        Prefs.SetFloat(CAM_Y_POS, p.Y);
        Prefs.SetFloat(CAM_Z_POS, p.Z);
        Prefs.Save();
    }
}
