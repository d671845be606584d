using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Clears the screen fade on its own object one frame after the scene starts.</summary>
public sealed class fadeToScene : Component
{
    protected override void Start() => StartCoroutine(Clear());

    private IEnumerator Clear()
    {
        yield return null;
        var fade = GetComponent<ScreenFade>();
        if (fade is null) yield break;
        fade.FadeToClear();
        yield return new WaitForSeconds(fade.FadeTime);
    }
}

/// <summary>
/// A star-field rush towards an interest. Only the reset of its stars runs here: nothing starts the animation and the
/// camera it would move comes from the scene.
/// </summary>
public sealed class changeSceneAnimation : Component
{
    public interface OnAnimationEndedListener
    {
        void onAnimationEnded(object? space);
    }

    private const float animationMaxTime = 1.5f;

    [SetInScene] public ParticleSystem? slowStars;
    [SetInScene] public ParticleSystem? fastStars;
    [SetInScene] public Image? fadeImage;
    public float sprintSpeed = 20f;
    public Camera? camera;

    private OnAnimationEndedListener? listener;
    private bool running;
    private bool cameraMoving;
    private bool isEnterAnimation;
    private float startTime;
    private float cameraZ;
    private Vector3 destination;
    private Transform? interest;

    public bool IsRunning => running;

    protected override void Start()
    {
        running = false;
        foreach (var stars in new[] { slowStars, fastStars })
        {
            if (stars is null) continue;
            stars.EmissionEnabled = false;
            stars.Stop();
        }
    }

    public void startAnimation(Transform interest, bool isEnterAnimation)
    {
        this.interest = interest;
        var at = interest.Position + new Vector3(0, 0, 30f);
        if (slowStars is not null) slowStars.Transform.Position = at;
        if (fastStars is not null) fastStars.Transform.Position = at;
        destination = interest.Position + new Vector3(0, 0, -1f);
        this.isEnterAnimation = isEnterAnimation;
        if (camera is not null) cameraZ = camera.Transform.Position.Z;
        if (running) return;
        cameraMoving = true;
        startTime = Engine.Time.Time;
        running = true;
        foreach (var stars in new[] { slowStars, fastStars })
        {
            if (stars is null) continue;
            stars.EmissionEnabled = true;
            stars.Play();
        }
    }

    public void setOnAnimationEndedListener(OnAnimationEndedListener listener) => this.listener = listener;

    public void goToNextScene() => listener?.onAnimationEnded(null);

    public void fadeToBlack() { }

    protected override void Update()
    {
        if (!running) return;
        if (Engine.Time.Time - startTime >= animationMaxTime) goToNextScene();
        if (!isEnterAnimation) goToNextScene();
        else if (cameraMoving && camera is not null)
            camera.Transform.Position = Vector3.Lerp(camera.Transform.Position, destination, 0.02f);
    }
}

/// <summary>The fade every world scene starts under, on its main camera, with the stars of the interest rush.</summary>
public static class SceneFades
{
    /// <summary>Seconds from full colour to clear once the delay has run out.</summary>
    public const float FadeTime = 0.6f;

    public static ScreenFade Place(SceneObject camera)
    {
        var fade = camera.AddComponent<ScreenFade>();
        fade.FadeTime = FadeTime;
        camera.AddComponent<fadeToScene>();
        return fade;
    }

    /// <summary>The stars of the rush towards an interest, off until something starts it.</summary>
    public static changeSceneAnimation InterestRush(Engine engine, Camera camera, Transform canvas)
    {
        var o = new SceneObject(engine, "ChangeSceneAnimation");
        ParticleSystem Stars(string name, float speed, float size)
        {
            var p = new SceneObject(engine, name, o.Transform).AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            p.MaxParticles = 400;
            p.EmissionRate = 200f;
            p.StartLifetime = 1.5f;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.ShapeRadius = 8f;
            p.ShapeAngle = 3f;
            // The rush comes from behind the interest towards the camera.
            p.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
            p.Material = new Material { Name = "RushStars", Blend = BlendMode.Additive, Lit = false };
            return p;
        }
        var rush = o.AddComponent<changeSceneAnimation>();
        rush.slowStars = Stars("SlowStars", 10f, 0.08f);
        rush.fastStars = Stars("FastStars", 30f, 0.05f);
        var image = new SceneObject(engine, "RushFade", canvas).AddComponent<Image>();
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;
        image.RectTransform.SizeDelta = Vector2.Zero;
        image.Color = Color.clear;
        image.RaycastTarget = false;
        rush.fadeImage = image;
        rush.camera = camera;
        return rush;
    }
}
