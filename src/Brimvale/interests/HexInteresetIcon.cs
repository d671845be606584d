/*
 * Handles one globe icon from enabling to choice. HexInterestSelector calls Highlight and
 * Dehighlight as the globe turns, and that state decides what a tap does: a highlighted icon opens
 * the card and raises OnTap, another one only turns the globe toward itself. GotoMyInterest does
 * both in sequence for commands. OnEnable records the resting colours that Dehighlight returns to
 * and creates the image loader, which OnDisable disposes, so images can be requested only in
 * between.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One interest icon of the globe: its look, its highlight, its host-drawn image, the tap that chooses it, and the
/// turn of the globe toward it that commands use.
/// </summary>
public sealed class HexInteresetIcon : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float DragPixels = 10f;
    public const float HighlightTime = 0.2f;
    public const float TurnTime = 0.5f;

    // Shared by every icon for the life of the module.
    private static bool clickable = true;

    public LocalInterestInfo MyInfo;
    public Transform? root;
    public TextMesh? title;
    public SpriteRenderer? Icon;
    public MeshRenderer? Hex;
    public Color targetIconColor;
    public Color targetHexColor;
    public readonly LocalInterestTapEvent OnTap = new();

    private Color originalHexColor;
    private Color OriginalIconColor;
    private bool highlighted;
    private bool dragged;
    private NativeTextureEntity? nte;
    private Vector2 mousePosOnDown;

    public static bool Clickable => clickable;

    public bool IsHighlighted => highlighted;

    public static void SetClickable(bool value) => clickable = value;

    /// <summary>
    /// The flag is static and outlives any scene, so a false left behind would block taps on later
    /// icons too.
    /// </summary>
    public static void ResetStatics() => clickable = true;

    private Material? HexMaterial => Hex ? Hex!.Material : null;

    protected override void OnEnable()
    {
        // Whatever colours are set at this moment become the resting look, so they must be in
        // place before the icon is enabled.
        originalHexColor = HexMaterial?.GetColor(Material.EmissionProperty) ?? default;
        OriginalIconColor = Icon ? Icon!.Color : Color.white;
        if (title) title!.Color = OriginalIconColor;
        MyInfo.Icon = Icon ? Icon!.Sprite : null;
        MyInfo.Color = OriginalIconColor;
        nte = new NativeTextureEntity(150);
        nte.OnTextureReady += ApplyIconImage;
    }

    protected override void OnDisable()
    {
        if (nte is null) return;
        // Unsubscribed before disposal, so this loader no longer calls into the disabled icon. The
        // null then turns LoadIconImage into a no-op.
        nte.OnTextureReady -= ApplyIconImage;
        nte.Dispose();
        nte = null;
    }

    /// <summary>
    /// Dropped silently while the icon is disabled. An empty or unreadable version goes out as 0,
    /// and "1700" as 1700.
    /// </summary>
    public void LoadIconImage(string url, string? logoLastChanged) =>
        nte?.LoadNativeTexture(url, ImageSize.mediocre, Interest.Version(logoLastChanged));

    public void ApplyIconImage(Texture texture)
    {
        if (!Icon) return;
        Icon!.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 30f);
        // The picture comes after the icon was enabled; without this the card and the other scenes' labels would
        // carry the empty sprite taken then and draw a blank box.
        MyInfo.Icon = Icon.Sprite;
    }

    public void SetTitle(string? text)
    {
        if (title) title!.text = text ?? "";
    }

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera is null) return;
        // The two directions must oppose each other: with the camera looking along (0,0,1), an
        // icon with forward (0,0,-1) gives -1 and shows, while (0,0,1) gives 1 and hides. An icon
        // exactly edge-on gives 0 and still shows. HexInterestSelector ranks icons by the same
        // product.
        bool facing = Vector3.Dot(Transform.Forward, camera.Transform.Forward) <= 0f;
        if (title) title!.SceneObject.SetActive(facing);
        if (Icon) Icon!.SceneObject.SetActive(facing);
    }

    public void Highlight()
    {
        // Repeated calls must not restart the tweens or set the ambient colour again.
        if (highlighted) return;
        TweenLook(1.2f, 0.3f, targetHexColor, targetIconColor);
        highlighted = true;
        InterestsAmbientColorChanger.Instance.SetAmbientColor(targetHexColor);
    }

    public void Dehighlight()
    {
        if (!highlighted) return;
        TweenLook(1f, 0f, originalHexColor, OriginalIconColor);
        highlighted = false;
        // The selector calls this on the old icon before Highlight on the new one, so the new
        // icon's ambient colour is the one set last. With the order reversed the grey would win.
        InterestsAmbientColorChanger.Instance.SetAmbientColor(new Color(0.5f, 0.5f, 0.5f, 1f));
    }

    // Running tweens are killed where they stand, so the new ones start from there.
    private void TweenLook(float scale, float z, Color hex, Color icon)
    {
        var material = HexMaterial;
        if (root is { } r && r.SceneObject)
        {
            Tweens.Kill(r);
            r.TweenScale(scale, HighlightTime);
            // Reads the position afresh on each step and replaces only Z, leaving X and Y alone.
            // SetTarget ties the tween to the object that Kill is given next time; without it an
            // old and a new tween would both write Z.
            Tweens.To(() => r.LocalPosition.Z, v => r.LocalPosition = r.LocalPosition with { Z = v }, z, HighlightTime).SetTarget(r);
        }
        if (material is not null)
        {
            Tweens.Kill(material);
            Tweens.To(() => material.GetColor(Material.EmissionProperty), c => material.SetColor(Material.EmissionProperty, c), hex, HighlightTime)
                .SetTarget(material);
        }
        if (title)
        {
            // The local fixes the object the lambdas work on, so a later change of the field
            // cannot redirect a running tween.
            var t = title!;
            Tweens.Kill(t);
            Tweens.To(() => t.Color, c => t.Color = c, icon, HighlightTime).SetTarget(t);
        }
        if (Icon)
        {
            var s = Icon!;
            Tweens.Kill(s);
            Tweens.To(() => s.Color, c => s.Color = c, icon, HighlightTime).SetTarget(s);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        mousePosOnDown = eventData.Position;
        dragged = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Measured from the press, not from the last step, so three steps of 4 pixels in a line
        // make 12 and count as a drag. Exactly 10 does not. Once set, the flag stays until
        // release, even if the finger comes back.
        if (Vector2.Distance(eventData.Position, mousePosOnDown) > DragPixels) dragged = true;
    }

    /// <summary>Only a release over this icon counts; the dispatcher tells which object is under the pointer.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!dragged && clickable && eventData.PointerEnter == SceneObject) Tapped();
        dragged = false;
    }

    private void Tapped()
    {
        var arcball = Engine.FindObjectOfType<Arcball>();
        var hud = Engine.FindObjectOfType<NewInteresetHudViewController>();
        // Only the icon already in front enters its interest.
        if (highlighted)
        {
            hud?.SetInterestInfo(MyInfo, targetIconColor);
            hud?.Play();
            OnTap.Invoke(MyInfo);
            Engine.FindObjectOfType<ParticleDynamicSpeedModifier>()?.Explode();
            return;
        }
        // Turning brings this icon to face the camera, after which the selector highlights it and
        // a second tap can enter. The card gets the info but is not played.
        arcball?.TransitToPosition(Transform.Position, TurnTime);
        hud?.SetInterestInfo(MyInfo, targetIconColor);
    }

    public void GotoMyInterest() => StartCoroutine(GoTo());

    /// <summary>
    /// Unlike a tap, this checks neither clickable nor highlighted, so a command works on any icon.
    /// </summary>
    private IEnumerator GoTo()
    {
        Engine.FindObjectOfType<Arcball>()?.TransitToPosition(Transform.Position, TurnTime);
        var hud = Engine.FindObjectOfType<NewInteresetHudViewController>();
        hud?.SetInterestInfo(MyInfo, targetIconColor);
        // OnEnable left the resting colour in MyInfo; from here on the card and the OnTap
        // listeners receive the target colour.
        MyInfo.Color = targetIconColor;
        // Waits exactly as long as the turn takes, so the card starts when the icon has arrived.
        yield return new WaitForSeconds(TurnTime);
        hud?.SetInterestInfo(MyInfo, targetIconColor);
        hud?.Play();
        OnTap.Invoke(MyInfo);
        Engine.FindObjectOfType<ParticleDynamicSpeedModifier>()?.Explode();
    }
}
