using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gallery's display: the space's details, the focused post's reactions and counts.</summary>
public sealed class GalleryHUDViewModel : Component
{
    public string? ReceivedJson { get; private set; }
    public bool EmptySpaceMessageShown { get; private set; }
    public bool SpaceInfoVisible { get; private set; }
    public bool ReactionPanelShown { get; private set; }
    public GalleryPostInfo? ShownPost { get; private set; }
    public long CommentsCount { get; private set; }
    public long SharesCount { get; private set; }

    public void UpdateHUD(string? json) => ReceivedJson = json;

    public void ShowEmptySpaceMessage() => EmptySpaceMessageShown = true;
    public void HideEmptySpaceMessage() => EmptySpaceMessageShown = false;
    public void SetSpaceInfoVisible(bool visible) => SpaceInfoVisible = visible;
    public void HideReactionPanel() => ReactionPanelShown = false;
    public void ShowCommentsCount(long n) => CommentsCount = n;
    public void ShowSharesCount(long n) => SharesCount = n;

    public void UpdatePostPanel(GalleryPostInfo? post, ReactionViewController? reactions) => RefreshReactionPanel(post, reactions);

    public void RefreshReactionPanel(GalleryPostInfo? post, ReactionViewController? reactions)
    {
        if (post is null || reactions is null)
        {
            Log.Error("Can't load reaction panel!");
            return;
        }
        reactions.UpdatePostInfo(post);
        ShownPost = post;
        var genuine = post.GetGenuinePostInfo();
        CommentsCount = genuine?.CommentsCount ?? 0;
        SharesCount = genuine?.SharesCount ?? 0;
        ReactionPanelShown = !post.WasDeleted;
    }
}
