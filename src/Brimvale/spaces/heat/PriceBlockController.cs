using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The price panel as an object on the plane: pops up over a position and answers a press on its collider.</summary>
public sealed class PriceBlockController : Component, IPointerDownHandler
{
    /// <summary>Its own layer, so the spaces camera's presses reach it and the posts' overlap checks do not.</summary>
    public const int Layer = 20;
    private const float OpenScale = 20f;
    private const float PoppedScale = 24f;

    public Action? OnClick;
    private Tween? tween;

    public void SetListener(Action action) => OnClick = action;

    public void Popup(Vector3 position)
    {
        SceneObject.SetActive(true);
        Transform.LocalScale = Vector3.One * OpenScale;
        Transform.Position = position;
        tween?.Kill();
        tween = Transform.TweenScale(PoppedScale, 0.5f).SetEase(Ease.OutCubic);
    }

    public void Close() => SceneObject.SetActive(false);

    public void OnPointerDown(PointerEventData eventData) => OnClick?.Invoke();
}
