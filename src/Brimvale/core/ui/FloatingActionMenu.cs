/*
 * Folds a column of buttons in and out by tweening their scales, with one Sequence current at a
 * time. Awake wires the clicks and collects the labels; OpenMenu and CloseMenu then do the work,
 * reached through Toggle, the gesture methods and the focus and pause callbacks. isOpen changes
 * when an animation starts, not when it ends, so a click midway kills the running sequence and
 * reverses the movement.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A main button that unfolds a column of action buttons above itself and folds them back.</summary>
public sealed class FloatingActionMenu : Component, IApplicationFocusObserver, IApplicationPauseObserver
{
    public RawImage? touchBarrier;
    public float AnimationTime = 0.5f;
    public float DistanceBetweenButtons;
    public Button? MainButton;
    public Button[] Buttons = Array.Empty<Button>();
    /// <summary>
    /// Slot 0 belongs to the main button, so the label of Buttons[i] sits at i + 1; an entry is
    /// null where a button has no label controller.
    /// </summary>
    private FloatingButtonLabelController?[] labelAnims = Array.Empty<FloatingButtonLabelController?>();
    private Sequence? sequence;
    private Transform? plus;
    private bool isOpen;

    public bool IsOpen => isOpen;

    protected override void Awake()
    {
        if (MainButton is not null) MainButton.OnClick += Toggle;
        plus = MainButton?.Transform.Find("Image");
        labelAnims = new FloatingButtonLabelController?[Buttons.Length + 1];
        labelAnims[0] = MainButton?.GetComponent<FloatingButtonLabelController>();
        for (int i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].Transform.LocalScale = Vector3.Zero;
            // Action buttons toggle as well, so choosing an action also folds the menu.
            Buttons[i].OnClick += Toggle;
            labelAnims[i + 1] = Buttons[i].GetComponent<FloatingButtonLabelController>();
        }
        UpdateButtonsDistance();
    }

    protected override void OnEnable()
    {
        var tracker = ApplicationStatusTracker.Instance;
        tracker.AddApplicationFocusListener(this);
        tracker.AddApplicationPauseListener(this);
    }

    protected override void OnDisable()
    {
        if (!ApplicationStatusTracker.IsInitialize) return;
        ApplicationStatusTracker.Instance.RemoveApplicationFocuseListener(this);
        ApplicationStatusTracker.Instance.RemoveApplicationPauseListener(this);
    }

    public void Toggle()
    {
        if (isOpen) CloseMenu();
        else OpenMenu();
    }

    public void OpenMenu()
    {
        if (isOpen) return;
        // Ends an unfinished fold, whose tweens would otherwise pull the same scales the other
        // way.
        sequence?.Kill();
        sequence = Engine.Tweens.Sequence();
        int n = Buttons.Length;
        for (int i = 0; i < n; i++)
        {
            var label = labelAnims[i + 1];
            // Appended steps run one after another and share AnimationTime: 0.5 s over four
            // buttons gives 0.125 s each. Inactive buttons use up a step too. Each label slides
            // out as its own button's step begins.
            sequence.Append(Buttons[i].Transform.TweenScale(1f, AnimationTime / n).SetEase(Ease.OutCubic)
                .OnStart(() => label?.ShowLabel()));
        }
        Turn(45f);
        UpdateButtonsDistance();
        isOpen = true;
        sequence.Play();
        SetBarrier(true);
    }

    public void CloseMenu()
    {
        if (!isOpen) return;
        sequence?.Kill();
        sequence = Engine.Tweens.Sequence();
        int n = Buttons.Length;
        // The test only guards the division, since with no buttons the loop is skipped. The loop
        // runs backwards, so the column folds from its far end towards the main button.
        float step = n > 0 ? AnimationTime / n : AnimationTime;
        for (int i = n - 1; i >= 0; i--)
        {
            var label = labelAnims[i + 1];
            sequence.Append(Buttons[i].Transform.TweenScale(0f, step).SetEase(Ease.OutCubic)
                .OnStart(() => label?.HideLabel()));
        }
        Turn(0f);
        UpdateButtonsDistance();
        isOpen = false;
        sequence.Play();
        SetBarrier(false);
    }

    /// <summary>
    /// Inserted at 0 s, the turn runs beside the button steps and lasts 0.5 s whatever
    /// AnimationTime is. It joins the current sequence, so the caller must create that first, and
    /// killing the sequence stops the turn too.
    /// </summary>
    private void Turn(float degrees)
    {
        if (plus is null || sequence is null) return;
        sequence.Insert(0f, plus.TweenLocalRotation(new Vector3(0f, 0f, degrees), 0.5f).SetEase(Ease.InOutElastic));
    }

    private void SetBarrier(bool on)
    {
        if (touchBarrier is not null && touchBarrier) touchBarrier.Enabled = on;
    }

    /// <summary>Stacks the active buttons above the main button; inactive ones take no place.</summary>
    public void UpdateButtonsDistance()
    {
        if (MainButton is null || Buttons.Length == 0) return;
        var p = LocalPosition(MainButton);
        // Counts active buttons only: with the main button at y 10, a distance of 60 and the
        // middle one of three inactive, the others land at 70 and 130.
        int k = 0;
        foreach (var b in Buttons)
        {
            if (!b.SceneObject.ActiveSelf) continue;
            k++;
            SetLocalPosition(b, new Vector3(p.X, p.Y + k * DistanceBetweenButtons, p.Z));
        }
    }

    // An interface button's place in its parent is its anchored position.
    private static Vector3 LocalPosition(Component c) =>
        c.GetComponent<RectTransform>() is { } r ? new Vector3(r.AnchoredPosition, c.Transform.LocalPosition.Z) : c.Transform.LocalPosition;

    private static void SetLocalPosition(Component c, Vector3 p)
    {
        if (c.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(p.X, p.Y);
        else c.Transform.LocalPosition = p;
    }

    public void UpdateMenuStatus()
    {
        UpdateButtonsDistance();
        isOpen = !isOpen;
    }

    public void Tap(float x, float y) => CloseMenu();
    public void PanBegan(float x, float y, float deltaX, float deltay) => CloseMenu();
    public void DoubleTap(float x, float y) => CloseMenu();
    public void PanExecuting(float x, float y, float deltaX, float deltay) { }
    public void PanEnded(float x, float y, float deltaX, float deltay) { }
    public void LongTapDown(float x, float y) => throw new NotImplementedException();
    public void LongTap(float x, float y) => throw new NotImplementedException();

    public void OnFocusChanged(bool focus)
    {
        if (!focus) CloseMenu();
    }

    /// <summary>
    /// Focus loss and pause may both arrive for one switch away; the second finds isOpen false and
    /// changes nothing.
    /// </summary>
    public void OnPauseChanged(bool pause)
    {
        if (pause) CloseMenu();
    }
}
