using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One token chest: a tap bursts it and sends its tokens, one by one, to the bottom of the view.</summary>
public sealed class TokensAnimator : Component
{
    private const float TokenGap = 0.1f;

    public readonly List<Transform> tokens = new();
    public ParticleSystem? psEffect;
    public SpriteRenderer? chestSprite;
    public CircleCollider2D? chestCollider;

    protected override void Awake()
    {
        psEffect = GetComponentInChildren<ParticleSystem>(true);
        chestSprite = SceneObject.GetComponent<SpriteRenderer>();
        chestCollider = SceneObject.GetComponent<CircleCollider2D>();
        // The last child is the chest's own dressing, not a token.
        for (int i = 0; i < Transform.ChildCount - 1; i++) tokens.Add(Transform.GetChild(i));
    }

    public void Animate()
    {
        if (chestSprite) chestSprite!.Enabled = false;
        if (chestCollider) chestCollider!.Enabled = false;
        psEffect?.SceneObject.SetActive(true);
        StartCoroutine(TokensAnimationRoutine());
        ToastMessageController.Instance.ShowMessage("100 Token added to wallet!", 6f);
    }

    private IEnumerator TokensAnimationRoutine()
    {
        for (int i = 0; i < tokens.Count; i++)
        {
            tokens[i].SceneObject.SetActive(true);
            StartCoroutine(Explode(i));
        }
        yield return new WaitForSeconds(TokenGap);
        for (int i = 0; i < tokens.Count; i++)
        {
            StartCoroutine(MoveToCorner(i));
            yield return new WaitForSeconds(TokenGap);
        }
    }

    private IEnumerator Explode(int index)
    {
        var token = tokens[index];
        token.Rotation = Quaternion.Identity;
        var start = Transform.Position;
        var target = start + new Vector3(SharedRandom.Of(Engine).InsideUnitCircle, 0f) * 5f;
        float t = 0f;
        while (t < 1f)
        {
            t = Mathf.Clamp01(t + Engine.Time.DeltaTime * 5f);
            token.Position = Vector3.Lerp(start, target, t * t);
            yield return null;
        }
    }

    private IEnumerator MoveToCorner(int index)
    {
        var token = tokens[index];
        var start = token.Position;
        var target = GetBottomSecondQuad(start.Z);
        float t = 0f;
        while (t < 1f)
        {
            t = Mathf.Clamp01(t + Engine.Time.DeltaTime);
            var lerp = Vector3.Lerp(start, target, t);
            // x moves linearly, y with t squared: the token curves down to the corner.
            token.Position = new Vector3(lerp.X, lerp.Y * t + start.Y * (1f - t), lerp.Z);
            yield return null;
        }
        yield return null;
        token.SceneObject.SetActive(false);
        Splasher.Instance.Splash();
    }

    /// <summary>
    /// The frustum corners at the camera's own (negative) depth come out mirrored, so this lands a quarter of the
    /// view's width right of the centre on its lower edge.
    /// </summary>
    public static Vector3 GetBottomSecondQuad(float z)
    {
        if (Camera.main is not { } camera) return new Vector3(0f, 0f, z);
        float depth = camera.Transform.Position.Z;
        float halfHeight = depth * MathF.Tan(Mathf.Clamp(camera.FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad / 2f);
        float halfWidth = halfHeight * camera.Aspect;
        // Corners in the order lower-left, upper-left, upper-right, lower-right.
        var second = new Vector3(-halfWidth, halfHeight, depth);
        var third = new Vector3(halfWidth, halfHeight, depth);
        var local = new Vector3(0.25f * (second.X - third.X), second.Y, second.Z);
        var world = camera.Transform.Position + Vector3.Transform(local, camera.Transform.Rotation);
        return new Vector3(world.X, world.Y, z);
    }
}
