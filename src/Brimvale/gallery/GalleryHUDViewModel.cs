/*
 * Fills the gallery's display from two sides and passes its buttons on. Space details come in as
 * JSON, as an object or through OnMiddleSpaceChanged; they reset the old profile, fill the fields
 * and then block or unblock the display. Post details go through UpdateReactionPanel, which sets
 * the counters and also writes the user's own counts into the post's ReactionViewController. While
 * the blockage panel is active, Blocked keeps the reaction panel and the empty-space message from
 * being shown. Awake and OnDestroy pair the logo loader and the space event, OnEnable and
 * OnDisable the close event and the follow tween.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The gallery's display: the shown space (logo, name, counts, follow) and the focused post (favourite, reaction
/// counters, counts, text, date); its buttons act on the current post's reaction controller.
/// </summary>
public sealed class GalleryHUDViewModel : Singleton<GalleryHUDViewModel>
{
    public AppDataContainer? dataContainer;
    [SetInScene] public GalleriesManager? galleriesManager;
    [SetInScene] public HUDAnimator? HUDAnimator;
    [SetInScene] public Button? FavoriteOn, FavoriteOff;
    [SetInScene] public ProgressiveInteraction? Likes, Dislikes;
    [SetInScene] public SceneObject? SpaceBlockagePanel;
    [SetInScene] public SceneObject? followButton, followingState;
    [SetInScene] public SceneObject? emptySpaceMessage;
    [SetInScene] public SceneObject? Picker;
    [SetInScene] public SceneObject? VerifiedBadge;
    [SetInScene] public Image? profilePic, profilePicFrame;
    [SetInScene] public Text? spaceName, interestName, followers, following, postsCount, socialScale, date;
    [SetInScene] public RichTextMesh? description;
    [SetInScene] public Text? commentsCount, sharesCount;

    /// <summary>
    /// Awake replaces this with 2.25 times the font size when there is a description, so 16 gives
    /// 36.
    /// </summary>
    public float originalDescriptionHeight = 70;
    public LayoutElement? descriptionElement;
    public SpaceInfoModel? currentSpace;
    public NativeTextureEntity? nte;
    public Sequence? followButtonTween;

    public bool EmptySpaceMessageShown => emptySpaceMessage is not null && emptySpaceMessage.ActiveSelf;
    public bool Blocked => SpaceBlockagePanel is not null && SpaceBlockagePanel.ActiveSelf;
    public bool SpaceInfoVisible { get; private set; }
    public bool ReactionPanelShown { get; private set; }
    /// <summary>
    /// The last post that passed the checks in UpdateReactionPanel; a rejected post leaves it
    /// unchanged.
    /// </summary>
    public GalleryPostInfo? ShownPost { get; private set; }

    private RelatedSpacesManager? related;
    /// <summary>
    /// The text before emoji handling, cutting and shaping. RefitContent needs it because the text
    /// on screen may already have lost its end.
    /// </summary>
    private string? shownContents;
    /// <summary>
    /// The manager whose event was subscribed to. OnDisable unsubscribes from this one, even if
    /// galleriesManager has been given another value since.
    /// </summary>
    private GalleriesManager? closeSource;
    /// <summary>
    /// Shared by all instances and made on first need; WhiteSprite replaces it once it has been
    /// released.
    /// </summary>
    private static Texture? whiteTexture;

    /// <summary>
    /// An assigned container wins, then the app's. With neither, each read makes a fresh one, so
    /// callers never meet null but nothing written to it would last.
    /// </summary>
    private AppDataContainer Data => dataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.DataContainer : new AppDataContainer());

    protected override void Awake()
    {
        base.Awake();
        descriptionElement = description?.Transform.Parent?.SceneObject.GetComponent<LayoutElement>();
        if (description is not null) originalDescriptionHeight = description.FontSize * 2.25f;
        // Falls back to a scene search when the singleton isn't ready. The result is kept, so
        // OnDestroy unsubscribes from the same object.
        related = RelatedSpacesManager.IsInitialize ? RelatedSpacesManager.Instance : Engine.FindObjectOfType<RelatedSpacesManager>();
        if (related is not null) related.OnMiddleSpaceChanged += UpdateHUD;
        nte = new NativeTextureEntity(50);
        nte.OnTextureReady += ShowLogo;
    }

    protected override void OnEnable()
    {
        // Built on every enable, because OnDisable kills the previous one.
        followButtonTween = BuildFollowPop();
        closeSource = galleriesManager;
        if (closeSource is not null) closeSource.OnGalleryClose += ResetProfileData;
    }

    protected override void OnDisable()
    {
        if (closeSource is not null) closeSource.OnGalleryClose -= ResetProfileData;
        closeSource = null;
        followButtonTween?.Kill();
    }

    protected override void OnDestroy()
    {
        if (nte is not null)
        {
            nte.OnTextureReady -= ShowLogo;
            nte.Dispose();
        }
        if (related is not null) related.OnMiddleSpaceChanged -= UpdateHUD;
    }

    private Sequence? BuildFollowPop()
    {
        // Both objects are needed; without them the tween stays null and AnimateFollowButtons does
        // nothing.
        if (followingState is null || followButton is null) return null;
        var punch = new System.Numerics.Vector3(0.5f, 0.5f, 0.5f);
        // Both punches run together. Auto-kill is off and the sequence starts paused, so
        // AnimateFollowButtons can restart it as often as needed.
        return Engine.Tweens.Sequence()
            .Append(followingState.Transform.PunchScale(punch, 0.5f, 10, 1))
            .Join(followButton.Transform.PunchScale(punch, 0.5f, 10, 1))
            .SetAutoKill(false).Paused();
    }

    // ------------------------------------------------------------ space side

    /// <summary>The host's details of the shown space; they also start the ring of related spaces.</summary>
    public void UpdateHUD(string? json)
    {
        GallerySpaceInfo? info;
        // Empty text and a JSON null both end as null and leave the display untouched; malformed
        // JSON is logged and dropped as well.
        try { info = string.IsNullOrEmpty(json) ? null : Newtonsoft.Json.JsonConvert.DeserializeObject<GallerySpaceInfo>(json); }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Warning("GalleryHUDViewModel dropped a space text : " + e.Message);
            return;
        }
        if (info is null) return;
        ShowSpace(info);
    }

    /// <summary>The details shown, and the ring of related spaces asked for.</summary>
    public void ShowSpace(GallerySpaceInfo info)
    {
        // The details appear before the ring is requested. Next leaves out its upper bound, so the
        // number passed to Request is 2 to 9.
        UpdateHUD(info);
        (related ?? (RelatedSpacesManager.IsInitialize ? RelatedSpacesManager.Instance : null))?.Request(info, Random.Shared.Next(2, 10));
    }

    public void UpdateHUD(GallerySpaceInfo spaceInfo)
    {
        // Clearing first means that a space without a model or a name shows blanks and zeros, not
        // the values of the space before it.
        ResetProfileData();
        if (spaceInfo.spaceModel is { } model) UpdateHUD(model, spaceInfo.isMySpace, spaceInfo.isVerified);
        SetText(following, Bold(Utils.RoundCount(spaceInfo.followingsCount)));
        // A block from either side is enough. This runs after the fields are filled, and BlockHUD
        // then hides what must not show.
        if (spaceInfo.ownerBlocked || spaceInfo.userBlocked) BlockHUD();
        else UnblockHUD();
    }

    public void UpdateHUD(SpaceInfoModel spaceModel, bool isMySpace, bool isVerified)
    {
        // The interest colour is used with its alpha forced to 1, so the frame is opaque.
        if (profilePicFrame is not null) profilePicFrame.Color = Data.LastInterestColor with { a = 1 };
        // The logo comes later through ShowLogo; after a reset the white sprite stands there until
        // then.
        nte?.LoadNativeTexture(spaceModel.spaceLogoUrl, ImageSize.medium, 0);
        if (spaceModel.name is { } name) SetText(spaceName, name.IsArabic() ? ArabicShaper.Fix(name) : name);
        SetText(interestName, spaceModel.isBrimvaleSpace ? "" : "@" + Data.LastInterestName);
        // Missing follower details count as not followed, with zero followers.
        UpdateFollowButtons(spaceModel.followersInfo?.isFollowed ?? false, isMySpace);
        SetText(followers, Bold(Utils.RoundCount(spaceModel.followersInfo?.followersCount ?? 0)));
        UpdatePostsCountText(spaceModel.postCount);
        SetText(socialScale, SocialScale(spaceModel.socialScale));
        VerifiedBadge?.SetActive(isVerified);
        ShowSpaceInfoPanel();
        // From here on the follow and unfollow buttons act on this space.
        currentSpace = spaceModel;
    }

    private void ShowLogo(Texture texture)
    {
        if (profilePic is null) return;
        profilePic.Sprite = new Sprite(texture, null, new System.Numerics.Vector2(0.5f, 0.5f), texture.Width);
        profilePic.Color = Color.white;
    }

    public void ShowSpaceInfoPanel()
    {
        SpaceInfoVisible = true;
        HUDAnimator?.ShowSpaceInfoPanel(true);
        // The picker is the panel's opposite: hidden while the space info shows, and back when it
        // hides.
        Picker?.SetActive(false);
    }

    public void HideSpaceInfoPanel()
    {
        SpaceInfoVisible = false;
        HUDAnimator?.ShowSpaceInfoPanel(false);
        Picker?.SetActive(true);
    }

    /// <summary>The gallery shows the panel near the corridor's start and hides it deeper in.</summary>
    public void SetSpaceInfoVisible(bool visible)
    {
        // Returning on an unchanged state lets callers repeat the call without restarting the
        // fade.
        if (visible == SpaceInfoVisible) return;
        if (visible) ShowSpaceInfoPanel();
        else HideSpaceInfoPanel();
    }

    public void ResetProfileData()
    {
        if (profilePic is not null)
        {
            profilePic.Sprite = WhiteSprite(Engine);
            profilePic.Color = Color.white;
        }
        SetText(spaceName, "");
        // Zeros are bold like the filled values, so the layout doesn't change style when the
        // counts arrive.
        foreach (var t in new[] { followers, following, postsCount }) SetText(t, Bold("0"));
        SetText(socialScale, SocialScale(0));
        if (description is not null) description.text = "";
        // Also hides the post side, so a new space doesn't start under the reactions of an old
        // post.
        HideReactionPanel();
    }

    /// <summary>A 4 by 4 piece of plain white: the logo before the host's picture comes.</summary>
    private static Sprite? WhiteSprite(Engine engine)
    {
        if (whiteTexture is null || whiteTexture.IsReleased) whiteTexture = SolidTexture.White(engine);
        return whiteTexture is null ? null : new Sprite(whiteTexture, new Rect(0, 0, 4, 4));
    }

    public void BlockHUD()
    {
        galleriesManager?.DisableVerticalSwiping();
        emptySpaceMessage?.SetActive(false);
        HideReactionPanel();
        // Activating the panel is what makes Blocked true; from then on ShowReactionPanel and
        // ShowEmptySpaceMessage return early.
        SpaceBlockagePanel?.SetActive(true);
    }

    public void UnblockHUD()
    {
        galleriesManager?.EnableVerticalSwiping();
        SpaceBlockagePanel?.SetActive(false);
    }

    public void ShowEmptySpaceMessage(bool active)
    {
        if (Blocked) return;
        // Loader and message are opposites: showing the message ends the loading sign, and hiding
        // it brings the sign back.
        if (GalleryLoaderActivator.IsInitialize) GalleryLoaderActivator.Instance.SetLoaderActive(!active);
        emptySpaceMessage?.SetActive(active);
    }

    public void ShowEmptySpaceMessage() => ShowEmptySpaceMessage(true);
    public void HideEmptySpaceMessage() => ShowEmptySpaceMessage(false);

    public void FollowCurrentSpace()
    {
        if (currentSpace is null) return;
        BridgesHandler.Instance.FollowSpace(currentSpace.spaceId);
        // The buttons switch at once, without waiting for an answer from the host.
        followButton?.SetActive(false);
        followingState?.SetActive(true);
    }

    public void UnfollowCurrentSpace()
    {
        if (currentSpace is null) return;
        // Here the buttons stay as they are until UpdateFollowStatus or another update sets them.
        BridgesHandler.Instance.UnfollowSpace(currentSpace.spaceId, currentSpace.name);
    }

    public void UpdateFollowStatus(bool isFollowing, long count)
    {
        // The user's own space keeps both buttons hidden, yet its follower count is still
        // refreshed.
        if (currentSpace is not null && !IsMine(currentSpace)) UpdateFollowButtons(isFollowing, false);
        SetText(followers, Bold(Utils.RoundCount(count)));
    }

    /// <summary>
    /// Ownership is looked up in the related spaces by id; a space not found there, or a missing
    /// manager, counts as not the user's.
    /// </summary>
    private static bool IsMine(SpaceInfoModel space) =>
        RelatedSpacesManager.IsInitialize && RelatedSpacesManager.Instance.FindSpaceInfoBySpaceId(space.spaceId) is { isMySpace: true };

    public void UpdateFollowButtons(bool isFollowed, bool isMySpace)
    {
        // The own space shows neither button; any other shows exactly one of the two.
        followButton?.SetActive(!isMySpace && !isFollowed);
        followingState?.SetActive(!isMySpace && isFollowed);
    }

    public void AnimateFollowButtons() => followButtonTween?.Restart();

    public void UpdatePostsCountText(int postCount) => SetText(postsCount, Bold(Utils.RoundCount(postCount)));

    // ------------------------------------------------------------ post side

    public void UpdateHUD(GalleryPostInfo postInfo, ReactionViewController rvc)
    {
        if (GalleryLoaderActivator.IsInitialize) GalleryLoaderActivator.Instance.SetLoaderActive(false);
        UpdateReactionPanel(postInfo, rvc);
        ShowReactionPanel();
    }

    public void UpdateHUD(GalleryPostInfo postInfo) => UpdateReactionPanel(postInfo, CurrentPostReaction);

    /// <summary>The counts and text of the post as it is shown: a share without its own text shows its source's.</summary>
    public void UpdateReactionPanel(GalleryPostInfo? postInfo, ReactionViewController? rvc)
    {
        if (postInfo is null || rvc is null)
        {
            Log.Error("Can't load reaction panel!");
            return;
        }
        // Counts, text and date below are read from this post, while the favourite state comes
        // from postInfo itself.
        var genuine = postInfo.GetGenuinePostInfo();
        // The && binds tighter than the ||: a share whose source is missing is refused, and so is
        // any post without a genuine one.
        if (postInfo.IsSharedPost && postInfo.SharedPost is null || genuine is null)
        {
            Log.Error("Can't load reaction panel!");
            return;
        }
        ShownPost = postInfo;
        FavoriteOn?.SceneObject.SetActive(postInfo.IsFavorite);
        FavoriteOff?.SceneObject.SetActive(!postInfo.IsFavorite);
        // False for a share that borrows its source's content. It decides which pair of own counts
        // in the controller is written.
        bool own = ReferenceEquals(genuine, postInfo);
        // A post nobody has reacted to comes without reactions: it counts none, rather than keeping the counters
        // of the post shown before it.
        var reactions = genuine.Reactions;
        int likes = (int)(reactions?.Likes?.Count ?? 0), dislikes = (int)(reactions?.Dislikes?.Count ?? 0);
        // The source's own counts have fields of their own, so showing a share doesn't overwrite
        // the counts held for the share itself.
        if (own) (rvc.mylikes, rvc.mydislikes) = (reactions?.Likes?.myCount ?? 0, reactions?.Dislikes?.myCount ?? 0);
        else (rvc.myOriginalLikes, rvc.myOriginalDislikes) = (reactions?.Likes?.myCount ?? 0, reactions?.Dislikes?.myCount ?? 0);
        int myLikes = own ? rvc.mylikes : rvc.myOriginalLikes, myDislikes = own ? rvc.mydislikes : rvc.myOriginalDislikes;
        // Setup wants the others' count and the user's apart: 12 likes with 3 of the user's pass 9
        // and 3, and the counter shows 12 at level 3.
        Likes?.Setup(likes - myLikes, myLikes);
        Dislikes?.Setup(dislikes - myDislikes, myDislikes);
        UpdateCommentCount(genuine.CommentsCount);
        UpdateShareCount(genuine.SharesCount);
        UpdateContent(genuine.Contents);
        SetText(date, genuine.CreateDate ?? "");
    }

    /// <summary>The shown text cut again, for a panel that changed its width.</summary>
    public void RefitContent()
    {
        // Works from the kept text, and skips a description that is blank at the moment.
        if (description is not null && description.text.Length > 0) UpdateContent(shownContents);
    }

    public void RefreshReactionPanel(GalleryPostInfo? post, ReactionViewController? reactions) => UpdateReactionPanel(post, reactions);

    /// <summary>Two lines at most, dotted at the cut; a tap on a hashtag searches it, a tap elsewhere comments.</summary>
    public void UpdateContent(string? contents)
    {
        shownContents = contents;
        string text = RichTextUtil.EmojiSupport(contents ?? "");
        // An empty text gives up its minimum height, so the panel can shrink. This is set even
        // when there is no description to fill.
        if (descriptionElement is not null) descriptionElement.MinHeight = text.Length > 0 ? originalDescriptionHeight : 0f;
        if (description is null) return;
        description.text = text;
        RichTextUtil.SetDottedEnd(description, text, 2, 3);
        // Shaping follows the cut, so it handles just the characters that remain; the tap handlers
        // are attached last, to the final text.
        if (description.text.IsArabic()) description.text = ArabicShaper.Fix(description.text);
        RichTextUtil.TagSupport(description, SearchTag, Comment);
    }

    public void ShowReactionPanel()
    {
        if (Blocked) return;
        ReactionPanelShown = true;
        HUDAnimator?.ShowReactionPanel(true);
    }

    public void HideReactionPanel()
    {
        ReactionPanelShown = false;
        HUDAnimator?.ShowReactionPanel(false);
    }

    public void UpdateCommentCount(long count) => SetText(commentsCount, Utils.RoundCount(count));

    /// <summary>
    /// Zero shares show as blank, whereas zero comments still show a number.
    /// </summary>
    public void UpdateShareCount(long count) => SetText(sharesCount, count == 0 ? "" : Utils.RoundCount(count));

    public void ShowCommentsCount(long n) => UpdateCommentCount(n);
    public void ShowSharesCount(long n) => UpdateShareCount(n);

    /// <summary>
    /// Can be null at several points; UpdateReactionPanel then logs an error and keeps the old
    /// content.
    /// </summary>
    private ReactionViewController? CurrentPostReaction => galleriesManager?.ActiveGallery?.CurrentPostReaction;

    /// <summary>The reactions of the post the display shows, which the buttons act on.</summary>
    public ReactionViewController? ButtonTarget => galleriesManager?.ActiveGallery?.FocusedPostReaction;

    public void Like() => ButtonTarget?.Like();
    public void Dislike() => ButtonTarget?.Dislike();
    public void Share() => ButtonTarget?.Share();
    public void SetFavorite(bool state) => ButtonTarget?.SetFavorite(state);
    public void Comment() => ButtonTarget?.Comment();
    public void CommentOrSearchTag(PointerEventData? eventData) => Comment();
    public void FocusOnCurrentView() => galleriesManager?.ActiveGallery?.CurrentView?.OnFocus();
    public void SearchTag(string tag) => BridgesHandler.Instance.Search(tag);

    private static string Bold(string s) => "<b>" + s + "</b>";

    /// <summary>
    /// A scale of 7 reads 7/999 in bold, with digits independent of the device's culture.
    /// </summary>
    private static string SocialScale(int n) => "<b>" + n.ToString(CultureInfo.InvariantCulture) + "/999</b>";

    private static void SetText(Text? t, string value)
    {
        if (t is not null) t.text = value;
    }

    /// <summary>
    /// Drops the shared texture reference, so the next reset of the profile makes a new one.
    /// </summary>
    internal static void ResetStatics() => whiteTexture = null;
}
