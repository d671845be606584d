/*
 * Shows a fixed set of pictures through a sliding window of groups, so a long Posts array needs
 * only a few of them. FetchMediaData makes the first groups, and OnPostsGroupBecameInvisible then
 * takes the group at one end of snippetGroups and reuses it at the other. The list order, sibling
 * order, left padding and both pointers must move together in one step, or later edge checks fail
 * to match.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A strip that exercises the loader base with pictures of its own, one per group, recycling groups as they leave the screen.</summary>
public sealed class OnePostPerGroupDataLoader : MediaDataLoader
{
    [SetInScene] public Texture2D[]? Posts;
    public int MaximumPreloadedPosts = 5;

    private int startPointer, endPointer, padding;

    public int StartPointer => startPointer;
    public int EndPointer => endPointer;

    protected override void Start()
    {
        base.Start();
        // Inclusive end of the window: with 5 preloaded posts the pointers start at 0 and 4.
        endPointer = MaximumPreloadedPosts - 1;
        // One group's step along the strip, taking the height as the width of a square group: 180
        // high with spacing 12 gives 192.
        padding = (int)((myRect?.SizeDelta.Y ?? 0f) + (hLayoutGroup?.Spacing ?? 0f));
        CleanLoad();
    }

    public override void FetchMediaData()
    {
        // A null Posts counts as zero, so the loop that reads it is not entered.
        int count = Math.Min(MaximumPreloadedPosts, Posts?.Length ?? 0);
        for (int i = 0; i < count; i++)
        {
            var group = CreateSnippetGroup(i);
            group.Delegate = this;
            group.AddSnippet((int)imageLoader!.GetExternalTexturePtr(), 1, 0).LoadPlaceHolderImage(Posts![i]);
        }
    }

    public override void OnPostsGroupBecameInvisible(int postsGroupIndex)
    {
        base.OnPostsGroupBecameInvisible(postsGroupIndex);
        // The groups are made into the pool only, so there may be none in use to move.
        if (snippetGroups.Count == 0 || Posts is null) return;
        if (postsGroupIndex == startPointer)
        {
            // Example with 8 posts: when group 0 leaves a 0 to 4 window it is reused as 5, and the
            // pointers become 1 and 5. Once the last group shows 7, nothing moves.
            var last = snippetGroups[^1];
            if (last.index + 1 == Posts.Length)
            {
                Engine.Log.Info("End Of posts, load more if possible");
                return;
            }
            var group = snippetGroups[0];
            snippetGroups.RemoveAt(0);
            snippetGroups.Add(group);
            group.Transform.SetSiblingIndex(int.MaxValue);
            // The padding fills the place of the group taken from the front, so the remaining ones
            // keep their positions.
            if (hLayoutGroup is not null) hLayoutGroup.PaddingLeft += padding;
            Show(group, last.index + 1);
            startPointer++;
            endPointer++;
        }
        else if (postsGroupIndex == endPointer && snippetGroups[0].index != 0)
        {
            // The mirror move; the test for index 0 above keeps the new index from falling to -1.
            var first = snippetGroups[0];
            var group = snippetGroups[^1];
            snippetGroups.RemoveAt(snippetGroups.Count - 1);
            snippetGroups.Insert(0, group);
            group.Transform.SetSiblingIndex(0);
            if (hLayoutGroup is not null) hLayoutGroup.PaddingLeft -= padding;
            Show(group, first.index - 1);
            startPointer--;
            endPointer--;
        }
    }

    private void Show(MediaSnippetGroup3DController group, int index)
    {
        group.index = index;
        if (group.Snippets.Count > 0) group.Snippets[^1].LoadPlaceHolderImage(Posts![index]);
    }
}
