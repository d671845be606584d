/*
 * Shows one leaderboard row in a reusable list cell and passes follow and profile taps to the
 * host. SetEntry stores the row and spreads its values over the small setters, many of which do
 * nothing when their scene reference is not set. The picture comes later: SetProfilePicture asks a
 * NativeTextureEntity for it, and ApplyProfilePic shows it when OnTextureReady fires. The row
 * object is shared with LeaderboardDataSource, so a follow written here is seen there too.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One leaderboard row: badge, rank, scale, name, counts, follow state and the space's picture.</summary>
public sealed class LeaderboardEntryCell : Component
{
    private const int PictureSize = 50;
    private static readonly Color Amber = new(1f, 0.77f, 0f, 1f);

    /// <summary>
    /// SetRank reads indexes 0 to 3, so four slots are needed: one each for ranks 1 to 3 and one
    /// shared by the rest.
    /// </summary>
    public Sprite?[] rankVariations = new Sprite?[4];
    public Text? rankText;
    public Text? socialScaleText;
    public Text? spaceNameText;
    public Text? spaceInfoText;
    public Text? followButtonText;
    public SceneObject? challengeButton;
    public SceneObject? mySpaceBorder;
    public Image? rankImage;
    public Image? profilePicture;
    public Image? profilePictureBoarder;
    public int cellIndex;
    public LeaderboardSpaceInfo? spaceInfo;
    private NativeTextureEntity? nte;

    protected override void OnEnable() => EnsureTexture();

    protected override void OnDisable()
    {
        if (nte is null) return;
        // Unsubscribed before disposal, so this entity can no longer put a picture into the
        // disabled cell. Clearing the field makes the next use create a new one.
        nte.OnTextureReady -= ApplyProfilePic;
        nte.Dispose();
        nte = null;
    }

    /// <summary>
    /// Creates the entity and subscribes once per lifetime. SetProfilePicture comes through here
    /// too, so it also works before OnEnable has run.
    /// </summary>
    private NativeTextureEntity EnsureTexture()
    {
        if (nte is not null) return nte;
        nte = new NativeTextureEntity(PictureSize);
        nte.OnTextureReady += ApplyProfilePic;
        return nte;
    }

    public void SetEntry(LeaderboardSpaceInfo? row, int index)
    {
        // Hides the cell and leaves the stored row as it was. Nothing in this class shows the cell
        // again; the caller does that, as SetMyTopSpace does before its call.
        if (row?.SpaceInfo is not { } space)
        {
            SceneObject.SetActive(false);
            return;
        }
        spaceInfo = row;
        cellIndex = index;
        SetRank(row.Rank);
        SetSocialScale(space.socialScale);
        if (space.followersInfo is { } followers) SetSpaceInfo(followers.followersCount, space.postCount);
        SetSpaceName(space.name);
        SetIsChallengeable(!row.IsMySpace);
        SetFollowButtonState(!row.IsMySpace, space.followersInfo?.isFollowed == true);
        SetMySpaceBorderVisibility(row.IsMySpace);
        SetProfilePicture(space.spaceLogoUrl);
        if (row.InterestInfo is { } interest) SetBorderColor(interest.BgColor);
    }

    public void SetRank(int rank)
    {
        // Rank 1 gives index 0 and rank 3 index 2; rank 17 is clamped to 4 and gives index 3. A
        // rank below 1 gets the first badge.
        if (rankImage) rankImage!.Sprite = rankVariations[Math.Clamp(rank, 1, 4) - 1];
        if (!rankText) return;
        rankText!.text = rank.ToString(CultureInfo.InvariantCulture);
        rankText.Color = rank <= 3 ? Color.black : Amber;
    }

    public void SetSocialScale(int value)
    {
        if (socialScaleText) socialScaleText!.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetSpaceInfo(long followers, long posts)
    {
        if (spaceInfoText) spaceInfoText!.text = $"Followers {Utils.RoundCount(followers)}\tPosts {Utils.RoundCount(posts)}";
    }

    public void SetFollowButtonState(bool visible, bool following)
    {
        if (!followButtonText) return;
        followButtonText!.SceneObject.SetActive(visible);
        followButtonText.text = following ? "Following" : "Follow";
    }

    public void SetProfilePicture(string? address) => EnsureTexture().LoadNativeTexture(address, ImageSize.medium, 0);

    public void ApplyProfilePic(Texture texture)
    {
        if (!profilePicture) return;
        profilePicture!.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height),
            new System.Numerics.Vector2(0.5f, 0.5f), 30f);
    }

    public void SetBorderColor(string? htmlColor)
    {
        if (!profilePictureBoarder) return;
        // A colour text that cannot be parsed gives a white border, so a recycled cell does not
        // keep the last row's colour.
        profilePictureBoarder!.Color = HtmlColor.TryParse(htmlColor, out var color) ? color : Color.white;
    }

    /// <summary>An unfollow waits for the host to confirm; a follow shows at once.</summary>
    public void ToggleFollowSpace()
    {
        if (spaceInfo?.SpaceInfo is not { } space) return;
        if (space.followersInfo?.isFollowed == true)
        {
            // Flag and label stay as they are here; LeaderboardDataSource.UpdateFollowStatus sets
            // both when it is called with the new state.
            BridgesHandler.Instance.UnfollowSpace(space.spaceId, space.name);
            return;
        }
        BridgesHandler.Instance.FollowSpace(space.spaceId);
        // Written into the shared row, so the next tap takes the unfollow path and a cell reused
        // for this row still reads "Following".
        if (space.followersInfo is { } followers) followers.isFollowed = true;
        SetFollowButtonState(!spaceInfo.IsMySpace, true);
    }

    public void OpenProfile()
    {
        if (spaceInfo?.SpaceInfo is not { } space) return;
        BridgesHandler.Instance.OpenSpaceProfile(new SpaceEntity { uniqueId = space.spaceId, isInteresting = false });
    }

    /// <summary>Fills the row with made-up values, to look at the cell without a host.</summary>
    public void SetRandomData()
    {
        // spaceInfo is not set here, so on a cell that has had no row the follow and profile taps
        // do nothing.
        var random = SharedRandom.Of(Engine);
        SetRank(random.Range(1, 6));
        SetSocialScale(random.Range(1, 999));
        SetSpaceInfo(random.Range(1, 9999), random.Range(1, 9999));
        // One draw decides the name, border, challenge button and follow button together, so the
        // made-up row does not contradict itself.
        bool mine = random.Range(0, 2) == 0;
        SetSpaceName(mine ? "My Space" : "Some Other Cool Space");
        SetIsChallengeable(!mine);
        SetFollowButtonState(!mine, random.Range(0, 2) == 0);
        SetMySpaceBorderVisibility(mine);
        SetProfilePicture("cool space profile image url");
    }

    public void SetSpaceName(string? name)
    {
        if (spaceNameText) spaceNameText!.text = name ?? "";
    }

    public void SetIsChallengeable(bool value) => challengeButton?.SetActive(value);

    public void SetMySpaceBorderVisibility(bool value) => mySpaceBorder?.SetActive(value);
}
