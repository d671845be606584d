namespace Brimvale;

/// <summary>The receiver of a post's taps, long taps and first sight.</summary>
public interface IPostTouchEventsHandler
{
    void PostTap(PostTapArgs args);

    void LongPostTap(string json);

    void OnPostBecameVisible(Post post);
}
