namespace Brimvale;

/// <summary>One gallery as the rest of the scene sees it.</summary>
public interface IGalleryManager
{
    void PostTap(PostTapArgs args);
    void LongPostTap(string? text);
    void OpenGallery(long spaceId, long postId);
    void CloseGallery(bool isSwitching);
    void GoToNextPost();
    void GoToPreviousPost();
}
