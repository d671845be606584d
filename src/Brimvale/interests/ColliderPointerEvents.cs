/*
 * Turns raw finger callbacks into pointer calls on the scene object that took the press. Down
 * stores one PointerEventData per finger id, and Move and Up look it up again, so a finger whose
 * press found no handler is ignored until it presses anew. The same data object travels through
 * the whole gesture and is updated in place, and the press target keeps receiving the calls
 * wherever the finger goes.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Per-object pointer events over colliders: a press on the collider under the main camera's ray, drag steps while
/// pressed, and the release, told which object is under the pointer then. Presses over the interface are left to it.
/// </summary>
public sealed class ColliderPointerEvents : Component
{
    private readonly Dictionary<int, PointerEventData> pressed = new();

    protected override void OnEnable()
    {
        Engine.Fingers.FingerDown += Down;
        Engine.Fingers.FingerUpdate += Move;
        Engine.Fingers.FingerUp += Up;
    }

    protected override void OnDisable()
    {
        Engine.Fingers.FingerDown -= Down;
        Engine.Fingers.FingerUpdate -= Move;
        Engine.Fingers.FingerUp -= Up;
        // A press cut off by disabling gets no OnPointerUp; its later release finds no entry.
        pressed.Clear();
    }

    private SceneObject? HitAt(Vector2 screen)
    {
        var camera = Camera.main;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(screen);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit) ? hit.Collider.SceneObject : null;
    }

    private void Down(TrackedFinger f)
    {
        if (Engine.Fingers.IsOverInterface(f.ScreenPosition)) return;
        var hit = HitAt(f.ScreenPosition);
        var target = EventSystem.Handler<IPointerDownHandler>(hit);
        if (target is null) return;
        var data = new PointerEventData { PointerId = f.Id, Position = f.ScreenPosition, PressPosition = f.ScreenPosition, PointerPress = target, PointerEnter = hit };
        pressed[f.Id] = data;
        Each<IPointerDownHandler>(target, h => h.OnPointerDown(data));
    }

    private void Move(TrackedFinger f)
    {
        if (f.Down || !pressed.TryGetValue(f.Id, out var data) || data.PointerPress is not { } target || !target) return;
        var delta = f.ScreenPosition - data.Position;
        if (delta == Vector2.Zero) return;
        // The step is measured from the last reported position: a press at x 100 moved to 104 and
        // then 110 gives 4, then 6.
        data.Delta = delta;
        data.Position = f.ScreenPosition;
        data.Dragging = true;
        Each<IDragHandler>(target, h => h.OnDrag(data));
    }

    private void Up(TrackedFinger f)
    {
        // The entry is removed before the target is tested, so the finger id is freed even when
        // the target is gone.
        if (!pressed.Remove(f.Id, out var data) || data.PointerPress is not { } target || !target) return;
        data.Delta = f.ScreenPosition - data.Position;
        data.Position = f.ScreenPosition;
        // Replaces the object hit at the press with the handler under the release, or null;
        // HexInteresetIcon.OnPointerUp compares this with its own object.
        data.PointerEnter = EventSystem.Handler<IPointerUpHandler>(HitAt(f.ScreenPosition));
        Each<IPointerUpHandler>(target, h => h.OnPointerUp(data));
    }

    private void Each<T>(SceneObject target, Action<T> call) where T : class
    {
        // The catch sits inside the loop, so one failing handler is logged and the others are
        // still called.
        foreach (var h in target.GetComponents<T>())
        {
            try { call(h); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
