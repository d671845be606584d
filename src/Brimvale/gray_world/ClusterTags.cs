/*
 * Puts labels with a count of spaces on the clusters of the main gray-world layer. The manager
 * fills a pool in Start; ShowTags and AddMissingTags take labels out of it, RemoveTag and ClearAll
 * put them back, so a filled label is either in pool or in activeTags. AddTag hands a label its
 * cluster and loader before switching it on, since enabling starts the animation, and the label's
 * own Update then follows the camera. The manager's Update notes camera movement and, on an even
 * frame, drops labels out of view, adds missing ones and merges overlaps.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One "N spaces" label: a circle on its cluster, a line and a text to one side, drawn in turn.</summary>
public sealed class ClusterTag : Component
{
    /// <summary>
    /// Set by AddTag, together with converter, before the label is switched on. A label back in the
    /// pool keeps its last cluster until AddTag writes a new one.
    /// </summary>
    public SpaceEntity? spaceEntity;
    public GrayWorldLayerLoader? converter;
    public float ExpandMultiplier = 1.5f;
    public float minDuration = 0.2f;
    public float maxDuration = 0.5f;
    [SetInScene] public Image? circle;
    [SetInScene] public Text? rightText;
    [SetInScene] public Image? rightLine;
    [SetInScene] public Text? leftText;
    [SetInScene] public Image? leftLine;
    public Vector2 centerScreen;
    /// <summary>
    /// True when the label stands right of the screen's centre. It then draws its left line and
    /// left text, so they run toward the middle of the screen.
    /// </summary>
    public bool OnRight;

    /// <summary>
    /// Spaces taken over from labels merged into this one; they come on top of the cluster's own
    /// spaceCount.
    /// </summary>
    public int OverlapCount { get; private set; }
    /// <summary>
    /// Goes up by one in each Update after the label is switched on, so a larger number means an
    /// older label, and the older one survives a merge.
    /// </summary>
    public int priority { get; set; }

    /// <summary>
    /// In expressions inside this class the name Rect means this property, so static calls on the
    /// rectangle type are written with Platform.Rect.
    /// </summary>
    private RectTransform Rect => GetComponent<RectTransform>()!;

    protected override void Awake()
    {
        var size = Engine.Input.ScreenSize;
        // The cast comes before the halving, so a width of 1081 gives a centre of 540.
        centerScreen = new Vector2((int)size.X / 2, (int)size.Y / 2);
    }

    protected override void OnEnable()
    {
        // A label just made for the pool has no cluster yet and must not animate. One taken from
        // the pool may have served another cluster, so its age and merged count restart at zero
        // below.
        if (spaceEntity is null || converter is null) return;
        priority = 0;
        OverlapCount = 0;
        Animate();
    }

    public void AddOverlapCount(int value)
    {
        OverlapCount += value;
        // Redraws the label from the start: the text gets the new sum and the side is chosen
        // again, so the label's box can change.
        Animate();
    }

    public void ResetOverlapCount() => OverlapCount = 0;

    /// <summary>The phrase of the label's word in the app's localisation tables.</summary>
    public const string SpacePhrase = "space";

    /// <summary>The label's text in the current language: the count and the word, plural from 2, or the shaped word first in Arabic.</summary>
    public static string LabelText(int count)
    {
        var word = Localization.Of(Engine.Current).Translate(SpacePhrase);
        if (word.IsArabic()) return ArabicShaper.Fix(word) + " " + count;
        return count + " " + (count >= 2 ? word + "s" : word);
    }

    /// <summary>Both texts say the count in the current language.</summary>
    public void SetLabel()
    {
        // Own and merged spaces together: a cluster of 5 that took over 3 reads 8. Without a
        // cluster its own part is 0.
        var label = LabelText((spaceEntity?.spaceCount ?? 0) + OverlapCount);
        if (rightText is not null) rightText.text = label;
        if (leftText is not null) leftText.text = label;
    }

    /// <summary>
    /// Restarts the drawing from nothing: hides all the parts, places the label, picks its side and
    /// a random pace, then runs Draw. The size is a random factor between 0.5 and 1.
    /// </summary>
    public void Animate()
    {
        float scale = Random.Shared.NextSingle() * 0.5f + 0.5f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        SetLabel();
        if (circle is not null) circle.FillAmount = 0f;
        if (leftLine is not null) leftLine.FillAmount = 0f;
        if (rightLine is not null) rightLine.FillAmount = 0f;
        if (rightText is not null) SetTextAlpha(rightText, 0f);
        if (leftText is not null) SetTextAlpha(leftText, 0f);
        // Must come before IsOnRigth, which reads the anchored position; otherwise the side would
        // follow from where the label last stood.
        SetPosition();
        // Between minDuration and maxDuration. The circle, the line and the text take this long
        // one after another, so with d at 0.3 the drawing lasts about 0.9 seconds plus the start
        // delay of up to 0.4.
        float d = minDuration + Random.Shared.NextSingle() * (maxDuration - minDuration);
        OnRight = IsOnRigth();
        var line = OnRight ? leftLine : rightLine;
        var text = OnRight ? leftText : rightText;
        // Ends a drawing still under way, as two at once would both write the same fill amounts
        // and alphas.
        StopAllCoroutines();
        StartCoroutine(Draw(d, Random.Shared.NextSingle() * 0.4f, line, text));
    }

    private IEnumerator Draw(float d, float delay, Image? line, Text? text)
    {
        if (circle is not null) yield return AnimateImage(circle, d, true, null, delay);
        if (line is not null) yield return AnimateImage(line, d, true, null, 0f);
        if (text is not null) yield return FadeText(text, d, true, null);
    }

    public void SetPosition()
    {
        // Without a cluster or a layer camera the label stays where it was.
        if (spaceEntity is null || converter?.layerCamera is not { } camera) return;
        var p = spaceEntity.GetWorldSpacePosition();
        var s = camera.WorldToScreenPoint(new Vector3(p, 0f));
        var screen = new Vector2(s.X, s.Y);
        // Spreads the labels outward from the centre: with the centre at 500 and a multiplier of
        // 1.5, a cluster at 700 has its label at 800.
        Rect.AnchoredPosition = centerScreen + (screen - centerScreen) * ExpandMultiplier;
    }

    public bool IsOnRigth() => Rect.AnchoredPosition.X > centerScreen.X;

    /// <summary>
    /// The screen pixels the label covers: its circle, and the line and the text of the side it draws on, the text
    /// as wide as its letters run (a long count runs past its box).
    /// </summary>
    public Platform.Rect ScreenBox()
    {
        // Fill and alpha play no part here, so a label still being drawn already claims its full
        // room.
        var box = circle is not null ? circle.RectTransform.ScreenRect : Rect.ScreenRect;
        var (line, text) = OnRight ? (leftLine, leftText) : (rightLine, rightText);
        if (line is not null) box = Union(box, line.RectTransform.ScreenRect);
        if (text is not null && text.text.Length > 0) box = Union(box, TextExtent(text));
        return box;
    }

    private Platform.Rect TextExtent(Text text)
    {
        var r = text.RectTransform.ScreenRect;
        var metrics = RenderRegistry.Of(Engine).TextMetrics;
        // The font size as it lands on the screen, in whole pixels and at least 1. Dropping the
        // scale's sign keeps a mirrored canvas from giving a negative size.
        float size = MathF.Max(1f, MathF.Round(text.FontSize * text.RectTransform.PixelsPerUnit * MathF.Abs(text.RectTransform.CanvasScale.Y)));
        float width = 0f;
        foreach (var rune in text.text.EnumerateRunes()) width += metrics.Advance(rune.Value, size);
        float height = metrics.LineHeight(size);
        // The letters grow away from the edge they are aligned to. In a box from 100 to 180,
        // letters 120 wide start at 100 when left aligned, at 60 when right aligned and at 80 when
        // centred.
        float x = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.xMin,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - width,
            _ => r.center.X - width / 2,
        };
        // One line high and centred on the box vertically, whatever the box's own height.
        return new Platform.Rect(x, r.center.Y - height / 2, width, height);
    }

    private static Platform.Rect Union(Platform.Rect a, Platform.Rect b) =>
        Platform.Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    public void SetTextAlpha(Text text, float alpha) => text.SetAlpha(alpha);

    protected override void Update()
    {
        SetPosition();
        priority++;
        float x = Rect.AnchoredPosition.X, width = Engine.Input.ScreenSize.X;
        // The side is chosen at the centre but given up only a quarter of the screen beyond it. On
        // a screen 1000 wide, a label that began left of 500 keeps its side until it passes 750,
        // so small moves round the middle don't restart the drawing.
        if ((!OnRight && x > 0.75f * width) || (OnRight && x < 0.25f * width)) Animate();
    }

    /// <summary>
    /// Runs the fill from 0 to 1, or from 1 to 0 when In is false, one step a frame. The delay
    /// passes before the image is touched.
    /// </summary>
    public IEnumerator AnimateImage(Image image, float duration, bool In, Action? OnComplete, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        float counter = 0f;
        while (true)
        {
            counter += Time.DeltaTime;
            float f = counter / duration;
            if (f >= 1f) break;
            image.FillAmount = In ? f : 1f - f;
            yield return null;
        }
        // The loop leaves without writing its last step, so the exact end value is set here,
        // before OnComplete runs.
        image.FillAmount = In ? 1f : 0f;
        OnComplete?.Invoke();
    }

    /// <summary>
    /// Takes the same course as AnimateImage, on the text's alpha and without a delay.
    /// </summary>
    public IEnumerator FadeText(Text text, float duration, bool In, Action? OnComplete)
    {
        float counter = 0f;
        while (true)
        {
            counter += Time.DeltaTime;
            float f = counter / duration;
            if (f >= 1f) break;
            SetTextAlpha(text, In ? f : 1f - f);
            yield return null;
        }
        SetTextAlpha(text, In ? 1f : 0f);
        OnComplete?.Invoke();
    }
}

/// <summary>
/// Up to ten "N spaces" labels on the clusters of the main layer: chosen in view, merged where they overlap on the
/// screen, faded in and out together.
/// </summary>
public sealed class ClusterTagManager : Singleton<ClusterTagManager>
{
    public const int MaxTags = 10;

    [SetInScene] public Template? TagTemplate;
    [SetInScene] public CanvasGroup? canvasGroup;
    [SetInScene] public CameraController? cameraController;
    public readonly Stack<ClusterTag> pool = new(MaxTags);
    public readonly List<ClusterTag> activeTags = new();
    public bool zooming;
    /// <summary>
    /// Set as soon as ShowTags has started its fade, which keeps Update from starting another, and
    /// cleared only when a fade-out has finished.
    /// </summary>
    public bool isTagsVisiable;
    // Labels that moved on an odd frame are looked at on the next even one, so they never stop overlapped.
    private bool passDue;
    /// <summary>
    /// Used by RemoveOverlap: boxes[i] belongs to activeTags[i], so the two lists must lose the
    /// same index together.
    /// </summary>
    private readonly List<Platform.Rect> boxes = new();

    protected override void Start()
    {
        if (TagTemplate is not null)
        {
            for (int i = 0; i < MaxTags; i++)
            {
                var o = EngineObject.Instantiate(TagTemplate, Transform);
                o.SetActive(false);
                pool.Push(o.GetComponent<ClusterTag>()!);
            }
        }
        BaseCamera.baseZoom.OnZoomed += OnZoom;
    }

    protected override void OnEnable()
    {
        // Before Start has filled the pool both counts are 0, and Start subscribes by itself; the
        // test keeps the first enabling from adding the handler twice.
        if (pool.Count + activeTags.Count > 0 && BaseCamera.IsOwnerAlive) BaseCamera.baseZoom.OnZoomed += OnZoom;
        Localization.Of(Engine).LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable()
    {
        if (BaseCamera.IsOwnerAlive) BaseCamera.baseZoom.OnZoomed -= OnZoom;
        Localization.Of(Engine).LanguageChanged -= OnLanguageChanged;
    }

    // New words take new room: the labels are looked at again for overlaps.
    private void OnLanguageChanged()
    {
        foreach (var tag in activeTags) tag.SetLabel();
        passDue = true;
    }

    public void OnZoom(MoveAndZoom.ZoomType type, float delta) => zooming = true;

    public void AddTags(List<SpaceEntity> spaceEntities, GrayWorldLayerLoader converter)
    {
        foreach (var e in spaceEntities)
        {
            // Leaves one label in the pool: from a full pool of ten at most nine are handed out
            // here. AddMissingTags may take the last one.
            if (pool.Count < 2) break;
            AddTag(e, converter);
        }
        RemoveOverlap();
    }

    public void AddTag(SpaceEntity entity, GrayWorldLayerLoader converter)
    {
        // The user's own space and empty clusters get no label, and they use up none of the pool.
        if (entity.isMySpace || entity.spaceCount == 0 || pool.Count == 0) return;
        var tag = pool.Pop();
        tag.spaceEntity = entity;
        tag.converter = converter;
        // Comes after the two assignments because it triggers OnEnable, which does nothing while
        // they are null.
        tag.SceneObject.SetActive(true);
        activeTags.Add(tag);
    }

    /// <summary>Merges overlapping labels into the older one until none overlap.</summary>
    public void RemoveOverlap()
    {
        // Labels follow the camera in their own update, which may come after this one in the frame.
        foreach (var tag in activeTags) tag.SetPosition();
        // Measured once a pass: only the label a merge grows changes its box.
        boxes.Clear();
        foreach (var tag in activeTags) boxes.Add(tag.ScreenBox());
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int j = 0; j < activeTags.Count && !merged; j++)
            {
                for (int i = 0; i < activeTags.Count; i++)
                {
                    if (i == j || !boxes[j].Overlaps(boxes[i])) continue;
                    // The older label stays; at equal age it is the one at j.
                    var (keep, drop) = activeTags[i].priority > activeTags[j].priority ? (i, j) : (j, i);
                    var (keeper, other) = (activeTags[keep], activeTags[drop]);
                    // Passes on what the dropped label had itself taken over, so no space is lost:
                    // 5 merged with a label of 3 that already held 2 more gives 10.
                    keeper.AddOverlapCount((other.spaceEntity?.spaceCount ?? 0) + other.OverlapCount);
                    // Measured again because the merge changed the text and perhaps the side. It
                    // is stored before RemoveAt, which may shift the index in keep.
                    boxes[keep] = keeper.ScreenBox();
                    boxes.RemoveAt(drop);
                    RemoveTag(other);
                    // Both lists have just changed, so the search starts over from the first
                    // label. A merge removes one label, so the loop comes to an end.
                    merged = true;
                    break;
                }
            }
        }
    }

    /// <summary>Two labels overlap where what they draw on the screen does (touching edges do not).</summary>
    public static bool rectOverlaps(ClusterTag a, ClusterTag b) => a.ScreenBox().Overlaps(b.ScreenBox());

    public void RemoveTag(ClusterTag tag)
    {
        activeTags.Remove(tag);
        tag.SceneObject.SetActive(false);
        pool.Push(tag);
    }

    public void ResetOverlapCount()
    {
        foreach (var tag in activeTags) tag.ResetOverlapCount();
    }

    public void ClearAll()
    {
        // RemoveTag would change activeTags while this loop walks it, so the list is emptied
        // afterwards in one go.
        foreach (var tag in activeTags)
        {
            tag.SceneObject.SetActive(false);
            pool.Push(tag);
        }
        activeTags.Clear();
    }

    public void ShowTags()
    {
        var main = GrayWorldLayersController.Instance.MainLayer;
        // Leaving here keeps isTagsVisiable false, so Update tries again on the next frame.
        if (main is null || main.Index == 1 || main.loader is not { } loader) return;
        AddTags(loader.GetRandomClusterInView(6), loader);
        StartCoroutine(FadeIn(0.1f));
        isTagsVisiable = true;
    }

    public void HideTags() => StartCoroutine(FadeOut(0.1f));

    public void RemoveClusterOutOfView()
    {
        if (GrayWorldLayersController.Instance.MainLayer?.loader is not { } loader) return;
        var view = loader.GetView();
        for (int i = 0; i < activeTags.Count; i++)
        {
            var tag = activeTags[i];
            // The test uses the cluster's place in the world, not the label's place on the screen,
            // which ExpandMultiplier moves outward.
            if (tag.spaceEntity is null || !view.Contains(tag.spaceEntity.GetWorldSpacePosition())) RemoveTag(tag);
        }
    }

    public void AddMissingTags()
    {
        if (GrayWorldLayersController.Instance.MainLayer?.loader is not { } loader) return;
        var view = loader.GetView();
        var clusters = loader.GetAllClusters();
        // When there are more clusters than free labels, chance decides which get one, not their
        // order in the list.
        clusters.Shuffle();
        foreach (var cluster in clusters)
        {
            if (!view.Contains(cluster.GetWorldSpacePosition()) || haveTag(cluster)) continue;
            if (pool.Count == 0) return;
            AddTag(cluster, loader);
        }
    }

    /// <summary>
    /// Compares ids, so another object for the same space counts as already labelled.
    /// </summary>
    public bool haveTag(SpaceEntity entity) => activeTags.Any(t => t.spaceEntity?.spaceID == entity.spaceID);

    public IEnumerator FadeIn(float duration) => Fade(duration, e => e, null);

    /// <summary>
    /// The labels stay in use until the fade is over; only then do they return to the pool.
    /// </summary>
    public IEnumerator FadeOut(float duration) => Fade(duration, e => 1f - e, () =>
    {
        ResetOverlapCount();
        ClearAll();
        isTagsVisiable = false;
    });

    private IEnumerator Fade(float duration, Func<float, float> alpha, Action? done)
    {
        float start = Time.TimeSinceStart;
        while (true)
        {
            yield return null;
            float now = Time.TimeSinceStart;
            // Written before the end test, so the last value is computed from a time past the full
            // duration.
            if (canvasGroup is not null) canvasGroup.Alpha = alpha(TweenUtil.QuadraticEasingOut((now - start) / duration));
            if (now > start + duration) break;
        }
        done?.Invoke();
    }

    protected override void Update()
    {
        if (GrayWorldLayersController.Instance.MainLayer is not null)
        {
            if (!isTagsVisiable) ShowTags();
            bool moving = cameraController is not null && cameraController.isMoving;
            passDue |= moving || zooming;
            // A move seen on frame 7 stays noted in passDue and is handled on frame 8, even if the
            // camera has stopped by then.
            if (passDue && Time.FrameCount % 2 == 0)
            {
                passDue = false;
                // The order matters: labels out of view free room in the pool for missing ones,
                // and overlaps are looked for once the new labels are in place.
                RemoveClusterOutOfView();
                AddMissingTags();
                // Clusters merged away earlier may just have received labels again. Without
                // clearing, a label of 5 that took over 3 would count those 3 twice and reach 11
                // instead of 8.
                ResetOverlapCount();
                RemoveOverlap();
            }
        }
        else if (isTagsVisiable) StartCoroutine(FadeOut(0.1f));
        // Zoom events come from the rig's late step and from routines (the snap zoom), both after this update:
        // each is read here, once.
        zooming = false;
    }
}
