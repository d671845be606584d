using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A spinning, pulsing marker shown where a scripted camera move arrived; it goes after a while or as soon as the
/// user moves the camera.
/// </summary>
public sealed class ReferenceOfCenterIndicator : Singleton<ReferenceOfCenterIndicator>
{
    public const int SafeFramesAfterShow = 5;

    public int RotationsPerSecond = 30;
    public float Size = 0.2f;
    public float ShowTime = 2f;
    private SpriteRenderer? mySprite;
    private bool active;
    private int counter;

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            if (mySprite is not null && mySprite) mySprite.Enabled = value;
        }
    }

    protected override void OnAwake()
    {
        mySprite = GetComponent<SpriteRenderer>();
        Active = false;
        BaseCamera.OnCameraRectChange += CameraRectChanged;
    }

    protected override void OnDisable() => BaseCamera.OnCameraRectChange -= CameraRectChanged;

    public void Show()
    {
        Active = true;
        counter = SafeFramesAfterShow;
        StopAllCoroutines();
        StartCoroutine(Hide());
    }

    public void Show(bool waitForSpaceToAppear)
    {
        if (!waitForSpaceToAppear) Show();
        else StartCoroutine(ShowAfterLoading());
    }

    private IEnumerator ShowAfterLoading()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitUntil(() => !LoadingIndicator.IsInitialize || !LoadingIndicator.Instance.IsVisible);
        // As a plain show: the last steps of the flight that brought it must not hide it at once.
        counter = SafeFramesAfterShow;
        Active = true;
        StartCoroutine(Hide());
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(ShowTime);
        Active = false;
    }

    private void CameraRectChanged()
    {
        if (!active || counter > 0) return;
        StopAllCoroutines();
        Active = false;
    }

    protected override void Update()
    {
        if (!active) return;
        counter--;
        float dt = Engine.Time.DeltaTime;
        Transform.Rotation *= Rotations.AngleAxis(dt * RotationsPerSecond * 2f * MathF.PI, Vector3.UnitZ);
        float p = Mathf.PingPong(Engine.Time.Time, 0.5f);
        Transform.LocalScale = Vector3.One * Size * (0.5f + p);
    }
}
