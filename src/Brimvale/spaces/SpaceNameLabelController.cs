using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A name label that follows one space on screen for a while, then shows the host's details of it.</summary>
public sealed class SpaceNameLabelController : Singleton<SpaceNameLabelController>
{
    public Transform? Target;
    public RectTransform? myRect;
    public RectTransform? myCanvasRect;
    public RectTransform? textRect;
    public Text? text;
    public Vector3 myOriginalScale;
    public Vector3 originalTextScale;

    private Canvas? canvas;
    private long shownSpaceId;

    protected override void OnAwake()
    {
        myRect = GetComponent<RectTransform>();
        canvas = RootCanvas();
        myCanvasRect = canvas?.GetComponent<RectTransform>();
        text = SceneObject.GetComponentInChildren<Text>();
        textRect = text?.GetComponent<RectTransform>();
        myOriginalScale = Transform.LocalScale;
        originalTextScale = text?.Transform.LocalScale ?? Vector3.One;
        StartCoroutine(Hide(0f));
    }

    public void Popup(Transform target, string name, long id, float hideAfter)
    {
        StopAllCoroutines();
        SceneObject.SetActive(false);
        Target = target;
        shownSpaceId = id;
        if (text is not null) text.text = name;
        SceneObject.SetActive(true);
        StartCoroutine(Hide(hideAfter));
        BridgesHandler.Instance.GetSpaceInfo(id);
    }

    public void SetSpaceInfo(string? json)
    {
        if (json is not null) SetSpaceInfo(JsonHelper.getObject<GallerySpaceInfo>(json));
    }

    /// <summary>
    /// Details of another space leave the text alone: the host also answers the rings of spaces coming into view,
    /// and a late answer may be for the space labelled before.
    /// </summary>
    public void SetSpaceInfo(GallerySpaceInfo info)
    {
        var model = info.spaceModel;
        if (text is null || model is null || model.spaceId != shownSpaceId) return;
        text.text = model.name + "| Followers : " + (model.followersInfo?.followersCount ?? 0) + "| Posts : " + model.postCount;
    }

    protected override void LateUpdate()
    {
        if (Target is null || !Target.SceneObject || myRect is null) return;
        var screen = BaseCamera.MainCamera.WorldToScreenPoint(Target.Position);
        var local = CanvasPoint(new Vector2(screen.X, screen.Y));
        myRect.AnchoredPosition = local;
        // Right of the centre the frame is mirrored; the text, mirrored twice, still reads normally.
        float flip = local.X < 0f ? 1f : -1f;
        Transform.LocalScale = myOriginalScale with { X = myOriginalScale.X * flip };
        if (text is not null) text.Transform.LocalScale = originalTextScale with { X = originalTextScale.X * flip };
    }

    // The canvas's own units, measured from its centre.
    private Vector2 CanvasPoint(Vector2 screen)
    {
        if (canvas is null) return screen;
        var area = canvas.CanvasRect;
        float k = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        return screen / k - (area.min + area.size * 0.5f);
    }

    private IEnumerator Hide(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneObject.SetActive(false);
    }

    private Canvas? RootCanvas()
    {
        var t = Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.SceneObject.GetComponent<Canvas>();
    }
}
