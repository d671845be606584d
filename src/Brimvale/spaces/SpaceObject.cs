/*
 * Binds a pooled scene object to a space record and carries its logo from request to release.
 * SpaceEntity is set first, then UpdateData applies tint, name, scale and place. Coming into view
 * sets a time in LoadLogo; Update sees when it is due, ImageStep starts the fetch and OnLogoDrawn
 * puts the result on the body. Leaving view cancels a pending ask but keeps a drawn logo, while
 * Recycle, OnDisable and OnDestroy give it back through FreeLogo. The struct below pairs a scene
 * object with its SpaceObject, and the last class picks one child model to show.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One pooled space of a world: scale and place from its record, a body tinted with its colour, a host-drawn logo
/// only while the body is on screen, and a fade of low-social-scale spaces with the camera's distance.
/// </summary>
public sealed class SpaceObject : Component, IVisibilityListener
{
    public const float Distance_To_Opaque = 20f;
    public const float Distance_To_Invisible = 100f;
    public const string MetallicProperty = "_Metallic";
    private const int LogoSize = 50;

    public Color NormalSpaceColor = Color.white;
    public Color SpecialSpaceColor = Color.yellow;
    public MeshRenderer? BodyMesh;
    public TextMesh? NameTextMesh;
    public TextMesh? FollowersTextMesh;
    public TextMesh? AwardsTextMesh;
    public TextMesh? PostsTextMesh;
    public TextMesh? SocialScaleTextMesh;
    public Texture? BrimvaleTexture;
    public List<QuadCircleController> QuadCircles = new();

    /// <summary>
    /// Must be set before UpdateData, which changes only Post and then returns when this is null.
    /// </summary>
    public SpaceEntity? SpaceEntity;
    private Post? post;
    private Texture? texture;
    private ImageLoadingUtil? imageLoadingUtil;
    /// <summary>
    /// The external texture's number, taken at the first logo request and kept through later
    /// bindings of this object.
    /// </summary>
    private int mtp;
    private bool wasInitiated;
    /// <summary>
    /// True only while texture wraps a drawn logo; FreeLogo relies on it to release that logo once.
    /// </summary>
    private bool logoLoaded;
    private bool isVisible;
    /// <summary>
    /// Set by Recycle and cleared by UpdateData; in between, coming into view loads no logo.
    /// </summary>
    private bool recyclable;
    private bool requestSpaceInfo;
    private Action? onLogoDrawn;
    // When a space that came into view asks the host for its logo, if it is still in view then; a wait per space
    // kept as a time rather than a routine, as spaces stream in by the hundred.
    private float logoAskAt = float.PositiveInfinity;
    /// <summary>
    /// In seconds: a space seen at 5.0 asks in the first Update at or after 5.1, and one gone by
    /// 5.05 does not ask at all.
    /// </summary>
    private const float LogoAskDelay = 0.1f;

    /// <summary>The post beside the space; taking one makes this its space.</summary>
    public Post? Post
    {
        get => post;
        set
        {
            post = value;
            if (value is not null) value.MySpace = this;
        }
    }

    public bool IsVisibleOnScreen => isVisible;
    public bool LogoLoaded => logoLoaded;
    public bool Recyclable => recyclable;
    public int TextureSlot => mtp;

    /// <summary>
    /// Without a body mesh the bounds shrink to a point at the object's position.
    /// </summary>
    public Bounds SpaceBounds => BodyMesh is not null && BodyMesh ? BodyMesh.WorldBounds : new Bounds(Transform.Position, Vector3.Zero);

    private Material? BodyMaterial => BodyMesh is not null && BodyMesh ? BodyMesh.Material : null;

    /// <summary>
    /// An answer without a space model writes zeros, so counts of an earlier space do not linger;
    /// the awards come from the answer itself.
    /// </summary>
    public void UpdateSpaceInfoGraphic(GallerySpaceInfo info)
    {
        var model = info.spaceModel;
        SetCount(FollowersTextMesh, model?.followersInfo?.followersCount ?? 0);
        SetCount(AwardsTextMesh, info.awardsCount);
        SetCount(SocialScaleTextMesh, model?.socialScale ?? 0);
        SetCount(PostsTextMesh, model?.postCount ?? 0);
    }

    private static void SetCount(TextMesh? mesh, long count)
    {
        if (mesh is not null && mesh) mesh.text = Utils.RoundCount(count);
    }

    public void InitImageLoader() => imageLoadingUtil ??= ImageLoadingUtil.GetInstance();

    /// <summary>The infographic rings on or off; switched on, the host is asked for the details once per enabling.</summary>
    public void SetQuadsActivity(bool on)
    {
        if (!on)
        {
            foreach (var ring in QuadCircles) ring.ShutDown();
            return;
        }
        var colour = SpaceEntity is { coolness: >= 2 } ? SpecialSpaceColor : NormalSpaceColor;
        foreach (var ring in QuadCircles)
        {
            ring.SceneObject.SetActive(true);
            ring.SetColor(colour);
        }
        // The flag goes up before the call, so switching the rings on again sends no second
        // request until OnEnable lowers it.
        if (requestSpaceInfo || SpaceEntity is null) return;
        requestSpaceInfo = true;
        BridgesHandler.Instance.GetSpaceInfo(SpaceEntity.uniqueId);
    }

    protected override void OnEnable() => requestSpaceInfo = false;

    public void UpdateData()
    {
        Post = null;
        var record = SpaceEntity;
        if (record is null || BodyMaterial is not { } material) return;
        InitImageLoader();
        SetMaterialState(material, record.isActiveSpace);
        SetTintColor(record.dominantColor);
        // A pooled object bound to another space must not show the name of the one before, where its label is in
        // view before (or without) its body.
        if (NameTextMesh is not null && NameTextMesh) NameTextMesh.text = record.spacenName ?? "";
        // The scale comes first because both position formulas take its X.
        var scale = SpaceObjectUtilities.GetSizeFactor(record);
        Transform.LocalScale = scale;
        Transform.Position = AppManager.worldType == Constants.WorldType.grey
            ? SpaceObjectUtilities.GetGreyPosition(record, scale.X)
            : SpaceObjectUtilities.GetCevillPosition(record, scale.X);
        // Reached only with a record and a body material; an earlier return leaves a recycled
        // object marked as recycled.
        recyclable = false;
    }

    public void OnBecameVisible()
    {
        isVisible = true;
        // A logo kept from an earlier appearance is still on the body and needs no new fetch.
        if (!logoLoaded && !recyclable) LoadLogo();
    }

    public void OnBecameInvisible()
    {
        isVisible = false;
        logoAskAt = float.PositiveInfinity;
        StopAllCoroutines();
    }

    private void LoadLogo()
    {
        var record = SpaceEntity;
        if (record is null) return;
        Transform.LocalScale = SpaceObjectUtilities.GetSizeFactor(record);
        if (NameTextMesh is not null && NameTextMesh) NameTextMesh.text = record.spacenName ?? "";
        // The plain body in the record's colour stands in until the logo is drawn.
        ChangeTexture(null, record.dominantColor);
        logoAskAt = Engine.Time.Time + LogoAskDelay;
    }

    private void AskForLogoWhenDue()
    {
        if (Engine.Time.Time < logoAskAt) return;
        // Cleared before the work, so each appearance asks once and a failing step is not repeated
        // every frame.
        logoAskAt = float.PositiveInfinity;
        if (!isVisible) return;
        try { ImageStep(); }
        catch (Exception e)
        {
            Log.Error("HangOnForAwhile : { Something went wrong when calling the provided callback method! } " + e.Message);
        }
    }

    private void ImageStep()
    {
        InitImageLoader();
        if (!wasInitiated)
        {
            mtp = (int)imageLoadingUtil!.GetExternalTexturePtr();
            wasInitiated = true;
        }
        // LoadLogo sets the time only when there is a record; were it cleared since, the caller's
        // catch would log the failure.
        var record = SpaceEntity!;
        // This picture is assigned directly, without a fetch. logoLoaded stays false, so FreeLogo
        // does not release the shared texture and the next appearance applies it again.
        if (record.IsBrimvaleSpace)
        {
            ChangeTexture(BrimvaleTexture, Color.white);
            if (BodyMaterial is { } material)
            {
                material.TextureScale = new Vector2(-3, -2);
                material.TextureOffset = new Vector2(1, 0.5f);
            }
            return;
        }
        // One delegate is kept per object, so repeated fetches allocate no new one.
        onLogoDrawn ??= OnLogoDrawn;
        // The address is null for a logoId below -1 and is passed on as it is.
        imageLoadingUtil!.FetchNativeTexture(record.getLogoURL(), ImageSize.mediocre, mtp, record.thumbVer, onLogoDrawn);
    }

    private void OnLogoDrawn()
    {
        // The callback may come after the space has left view; then no new texture is wrapped and
        // the body gets whatever texture is still held, possibly null.
        if (isVisible)
        {
            FreeLogo();
            texture = ExternalTexture.Create(Engine, NativeTextureEntity.NativeHandle(Engine.Platform, mtp), LogoSize, LogoSize, this);
            logoLoaded = true;
        }
        // White leaves the logo's own colours unchanged, where the record's colour would tint
        // them.
        ChangeTexture(texture, Color.white);
    }

    protected override void Update()
    {
        if (logoAskAt != float.PositiveInfinity) AskForLogoWhenDue();
        var record = SpaceEntity;
        if (record is null || BodyMesh is null || !BodyMesh || BodyMesh.Material is not { } material) return;
        // Fading needs a low social scale and the setting switched on; IsInitialize is tested
        // before Instance is touched.
        bool fades = SpaceObjectUtilities.IsLowSocialScale(record.sizeFactor)
            && SettingsManager.IsInitialize && SettingsManager.Instance.SpaceCountSetting is { Value: true };
        if (!fades)
        {
            // Also undoes an earlier fade, which may have left the body transparent or disabled.
            SetMaterialState(material, true);
            BodyMesh.Enabled = true;
            return;
        }
        float d = Vector3.Distance(BaseCamera.MainCamera.Transform.Position, Transform.Position);
        ApplyFade(BodyMesh, material, d);
    }

    /// <summary>Opaque near the camera, fading out between the two distances, hidden beyond.</summary>
    public static void ApplyFade(MeshRenderer body, Material material, float distance)
    {
        if (distance <= Distance_To_Opaque)
        {
            body.Enabled = true;
            SetMaterialState(material, true);
            return;
        }
        // Exactly 100 still takes the fade below, with alpha 0; only beyond it is the renderer
        // switched off.
        if (distance > Distance_To_Invisible)
        {
            body.Enabled = false;
            return;
        }
        body.Enabled = true;
        SetMaterialState(material, false);
        // At distance 40 this is 1 - 20/80 = 0.75, at 60 it is 0.5 and at 100 it is 0.
        float alpha = 1f - Mathf.Clamp01((distance - Distance_To_Opaque) / (Distance_To_Invisible - Distance_To_Opaque));
        material.SetFloat(MetallicProperty, alpha);
        var c = material.Color;
        material.Color = new Color(c.r, c.g, c.b, alpha);
    }

    public void Recycle()
    {
        if (!this) return;
        logoAskAt = float.PositiveInfinity;
        StopAllCoroutines();
        // The material lets go of the logo before FreeLogo releases it, so the body does not draw
        // a released texture.
        ChangeTexture(null, SpaceEntity?.dominantColor ?? Color.white);
        FreeLogo();
        recyclable = true;
    }

    public static void SetMaterialState(Material material, bool opaque)
    {
        material.Blend = opaque ? BlendMode.Opaque : BlendMode.Alpha;
        material.RenderQueue = opaque ? Material.OpaqueQueue : Material.TransparentQueue;
        material.SetFloat(Material.EmissionProperty, opaque ? 1f : 0f);
    }

    public void ChangeTexture(Texture? logo, Color tint)
    {
        if (BodyMaterial is not { } material) return;
        material.MainTexture = logo;
        SetTintColor(tint);
    }

    public void SetTintColor(Color colour)
    {
        if (BodyMaterial is not { } material) return;
        // The current alpha is kept, so a new tint does not undo the fade: at alpha 0.5, white
        // becomes (1, 1, 1, 0.5).
        material.Color = new Color(colour.r, colour.g, colour.b, material.Color.a);
    }

    protected override void OnDisable()
    {
        logoAskAt = float.PositiveInfinity;
        StopAllCoroutines();
        ChangeTexture(null, Color.white);
        FreeLogo();
    }

    protected override void OnDestroy() => FreeLogo();

    private void FreeLogo()
    {
        // Makes repeated calls harmless, as when OnDisable follows Recycle.
        if (!logoLoaded) return;
        texture?.Release();
        texture = null;
        // Tells the host to drop its side of the texture; mtp keeps its value for the next logo.
        BridgesHandler.Instance.DestroyMyTexture(mtp);
        logoLoaded = false;
    }
}

/// <summary>A pooled space: its scene object and its space component.</summary>
public readonly record struct SpacesMangerEntity(SceneObject sceneObject, SpaceObject spaceObject)
{
    /// <summary>
    /// Finds the component itself and throws ArgumentException when the scene object has none.
    /// </summary>
    public SpacesMangerEntity(SceneObject sceneObject)
        : this(sceneObject, sceneObject.GetComponent<SpaceObject>() ?? throw new ArgumentException("no SpaceObject on " + sceneObject.Name)) { }

    public SpaceEntity? spaceEntity
    {
        get => spaceObject.SpaceEntity;
        set => spaceObject.SpaceEntity = value;
    }

    /// <summary>
    /// Reads spaceID, not the uniqueId used for host requests; 0 when no record is bound.
    /// </summary>
    public long ID => spaceObject.SpaceEntity?.spaceID ?? 0;

    /// <summary>
    /// Comes from the record's x and y without displacement, so it can differ from where the object
    /// stands.
    /// </summary>
    public Vector3 position => spaceObject.SpaceEntity is { } e ? new Vector3(e.GetRawWorldPosition(), 0f) : Vector3.Zero;
}

/// <summary>Shows one of its child body models, chosen at random when it starts.</summary>
public sealed class SpaceEntity3dModelRandomizer : Component
{
    public readonly List<SceneObject> versions = new();

    protected override void Start()
    {
        // Cleared first so that the list holds just the present children.
        versions.Clear();
        foreach (var child in Transform.Children) versions.Add(child.SceneObject);
        foreach (var v in versions) v.SetActive(false);
        // Next excludes its upper bound, so three children give index 0, 1 or 2; with no children
        // nothing is shown.
        if (versions.Count > 0) versions[Random.Shared.Next(versions.Count)].SetActive(true);
    }
}
