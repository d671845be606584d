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

    /// <summary>How far in front of the main camera the marker stands, on the view's centre line.</summary>
    public const float DistanceFromCamera = 1.2f;

    /// <summary>The marker under the scene's main camera, at the centre of its view, with its picture.</summary>
    public static ReferenceOfCenterIndicator Build(Engine engine)
    {
        var marker = new SceneObject(engine, "CenterIndicator");
        if (engine.FindWithTag(Camera.MainCameraTag) is { } camera) marker.Transform.SetParent(camera.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0f, 0f, DistanceFromCamera);
        var sprite = marker.AddComponent<SpriteRenderer>();
        if (Picture(engine, marker) is { } texture) sprite.Sprite = new Sprite(texture, pixelsPerUnit: texture.Width);
        sprite.Color = new Color(0.45f, 0.9f, 1f, 0.95f);
        return marker.AddComponent<ReferenceOfCenterIndicator>();
    }

    // A target mark, white on clear for the renderer's tint: a ring, four ticks pointing in and a dot.
    private static Texture2D? Picture(Engine engine, SceneObject owner)
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px - 1f, (y + 0.5f) * px - 1f);
                float r = p.Length();
                float ring = MathF.Abs(r - 0.82f) - 0.07f;
                float tick = MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Y)) - 0.045f;
                tick = MathF.Max(tick, MathF.Max(0.42f - r, r - 0.72f));
                float dot = r - 0.14f;
                float d = MathF.Min(ring, MathF.Min(tick, dot));
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(Mathf.Clamp01(0.5f - d / px) * 255);
            }
        return Texture2D.FromPixels(engine, size, size, pixels, owner);
    }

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
        // The safe frames are a plain show's: this one comes a second or more after the move that asked for it.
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
