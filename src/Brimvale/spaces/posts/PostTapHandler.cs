using Brimvale.Platform;

namespace Brimvale;

/// <summary>A tap on a world post that the tap caster routes opens the gallery at that post.</summary>
public sealed class PostTapHandler : Component
{
    [SetInScene] public Post? myPost;

    /// <summary>Wires the handler to the post object's tap receiver.</summary>
    public void Listen(TouchEventTrigger trigger) => trigger.OnTapTriggerEvent.AddListener(OnTap);

    public void OnTap(PointerEventData eventData)
    {
        if (eventData is not AllCollidersPointerEventData || myPost is null) return;
        GalleryWorldSwitcher.Instance.OpenGalleryAndZoomIn(myPost.SpaceId, myPost.PostId);
    }

    public void OnLongTap(PointerEventData eventData) => myPost?.OnLongTap();
}

/// <summary>Nothing uses it.</summary>
public sealed class ImageObject;
