/*
 * Turns host calls into actions on the spaces world, its galleries and related-space lists.
 * HostMessage.Send finds these methods by name through reflection, so a public void method with
 * one string parameter is the contract, and a renamed one is logged as dropped. Calls that carry
 * ids, counts or numbers parse the text through HostText first and look up their target
 * afterwards, so a bad text changes nothing. Targets come from public fields, scene searches or
 * static instances, and Enums.CurrentMode decides who handles deletions, post lists and space
 * info.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The spaces scene's receiver: the base's calls plus those of the spaces world and its gallery.</summary>
public sealed class SpacesOSReciever : BaseOSReceiver
{
    [SetInScene] public FloatingActionMenu? Menu;
    public SpacesTypeController? SpacesTypeController;
    public BuyModesController? BuyModesController;
    public LocationBasedPostsDataLoader? PostsLoader;
    public GalleryHUDViewModel? GalleryHUDViewModel;
    public GalleriesManager? GalleriesManager;
    /// <summary>
    /// Used only by _DeletePost in Normal mode; in Gallery mode the active gallery deletes the post
    /// instead.
    /// </summary>
    public PerSpacePostsDataLoader? singlePostLoader;
    public SceneObject? ClaimSpaceButton;
    public SceneObject? BuySpaceButton;
    public HeatmapCloseButton? closeButton;

    protected override void Update()
    {
        base.Update();
        // The K key takes the same path as the host sending "0" to _ChangeSpacesExplorationMode.
        if (Engine.Input.GetKeyDown("K")) ChangeExplorationMode(0);
    }

    public override void _UpdateMySpace(string? json)
    {
        // A false result ends the call before the buy modes refresh. When it succeeds, the refresh
        // happens whether or not the host also asked to go to the space.
        if (!UpdateOwnSpace(json, out bool goToSpace)) return;
        if (BuyModesController) BuyModesController!.RefreshModes();
        if (!goToSpace) return;
        var command = new GoToSpaceCommand(json!, CommandBuffer.Channel.Main, CommandBuffer.Priority.Normal);
        // The buttons change only when the command reports it is done, not when the update
        // arrives. Claim is then hidden and buy shown, each only if it is present.
        command.OnGoToSpaceDone += _ =>
        {
            PriceBlockUIController.ActiveController?.Close();
            if (ClaimSpaceButton) ClaimSpaceButton!.SetActive(false);
            if (BuySpaceButton) BuySpaceButton!.SetActive(true);
            if (GroupCanvasAlphaFade.IsInitialize) GroupCanvasAlphaFade.Instance.FadeIn();
        };
    }

    public void _ChangeSpacesExplorationMode(string? text)
    {
        if (HostText.TryInt("_ChangeSpacesExplorationMode", text, out int mode)) ChangeExplorationMode(mode);
    }

    public void _UpdateCommentsCount(string? text)
    {
        // The text is an id and a count, so "123,5" sets the count of post 123 to 5, while "123"
        // or "123,5,1" is rejected before a gallery is looked up.
        if (HostText.TryIdAndCount("_UpdateCommentsCount", text, out long post, out int count)) ActiveGallery("_UpdateCommentsCount")?.UpdateCommentsCount(post, count);
    }

    public void _UpdateSharesCount(string? text)
    {
        if (HostText.TryIdAndCount("_UpdateSharesCount", text, out long post, out int count)) ActiveGallery("_UpdateSharesCount")?.UpdateSharesCount(post, count);
    }

    public void _LikePost(string? text)
    {
        if (HostText.TryIdAndCount("_LikePost", text, out long post, out int count)) ActiveGallery("_LikePost")?.LikePost(post, count);
    }

    public void _DislikePost(string? text)
    {
        if (HostText.TryIdAndCount("_DislikePost", text, out long post, out int count)) ActiveGallery("_DislikePost")?.DislikePost(post, count);
    }

    public void _FavoritePost(string? text)
    {
        if (HostText.TryLong("_FavoritePost", text, out long post)) ActiveGallery("_FavoritePost")?.FavoritePost(post);
    }

    public void _UnfavoritePost(string? text)
    {
        if (HostText.TryLong("_UnfavoritePost", text, out long post)) ActiveGallery("_UnfavoritePost")?.UnfavoritePost(post);
    }

    public void _DeletePost(string? text)
    {
        // In a mode other than Gallery or Normal, a valid id is read and nothing is deleted.
        if (!HostText.TryLong("_DeletePost", text, out long post)) return;
        switch (Enums.CurrentMode)
        {
            case Enums.Mode.Gallery:
                // Without an active gallery the method returns here, so the last viewed post is
                // not reset either.
                if (ActiveGallery("_DeletePost") is not { } gallery) return;
                gallery.DeletePost(post);
                GalleryManager.ResetSpaceLastViewedPost(post);
                break;
            case Enums.Mode.Normal:
                if (Found(singlePostLoader, "_DeletePost") is { } loader) loader.DeletePost(post);
                break;
        }
    }

    public void _ShowHeatmapBlockPrice(string? text)
    {
        if (Found(TilemapHeatmap.Heatmap, "_ShowHeatmapBlockPrice") is { } heatmap) heatmap.ShowPriceBlock();
    }

    public void _ReceiveTrendingPostsInLocation(string? json)
    {
        if (Found(PostsLoader, "_ReceiveTrendingPostsInLocation") is { } loader) loader.OnTrendingPostsGroupsRecieved(json);
    }

    public void _ReceiveMorePosts(string? json)
    {
        if (Found(PostsLoader, "_ReceiveMorePosts") is { } loader) loader.OnMorePostsRecieved(json);
    }

    public void _SetPostsList(string? json)
    {
        // Outside Gallery mode the list is dropped without a log entry.
        if (Enums.CurrentMode != Enums.Mode.Gallery) return;
        if (Found(GalleriesManager, "_SetPostsList") is { } galleries) galleries.LoadPostsOnActiveGallery(json);
    }

    public void _SetSpaceInfo(string? json)
    {
        // Parsed only as a check, with the object discarded: empty text, an array or broken JSON
        // stops here, so the conversion below gets non-null text holding a JSON object.
        if (!HostText.TryObject("_SetSpaceInfo", json, out _)) return;
        if (!HostText.TryRead("_SetSpaceInfo", () => JsonHelper.getObject<GallerySpaceInfo>(json!), out var info)) return;
        if (Enums.CurrentMode == Enums.Mode.Gallery)
        {
            // In Gallery mode only the HUD gets the info; the label and the graphic below are left
            // as they were.
            if (Found(GalleryHUDViewModel, "_SetSpaceInfo") is { } hud) hud.ShowSpace(info);
            return;
        }
        // The label is hidden between popups, where a search would not find it.
        if (SpaceNameLabelController.IsInitialize) SpaceNameLabelController.Instance.SetSpaceInfo(info);
        if (UserSpaceInfoGraphicManager.IsInitialize) UserSpaceInfoGraphicManager.Instance.SetSpaceInfo(info);
    }

    public void _SetRelatedSpacesList(string? json) => Related("_SetRelatedSpacesList")?.ExtractSpacesList(json);

    public void _SetTopSpacesList(string? json)
    {
        if (Found(Engine.FindObjectOfType<TopSpacesManager>(), "_SetTopSpacesList") is { } top) top.ExtractSpacesList(json);
    }

    public void _SetMarks(string? json)
    {
        if (Found(Engine.FindObjectOfType<InterestMarkersLoader>(), "_SetMarks") is { } markers) markers.SetMarksPositions(json);
    }

    public void _IncreasePostCountByOne(string? text)
    {
        if (HostText.TryLong("_IncreasePostCountByOne", text, out long id)) Related("_IncreasePostCountByOne")?.IncreasePostCountByOne(id);
    }

    public void _DecreasePostCountByOne(string? text)
    {
        if (HostText.TryLong("_DecreasePostCountByOne", text, out long id)) Related("_DecreasePostCountByOne")?.DecreasePostCountByOne(id);
    }

    public void _BlockSpace(string? text)
    {
        if (HostText.TryLong("_BlockSpace", text, out long id)) Related("_BlockSpace")?.BlockSpace(id);
    }

    public void _UnblockSpace(string? text)
    {
        if (HostText.TryLong("_UnblockSpace", text, out long id)) Related("_UnblockSpace")?.UnblockSpace(id);
    }

    public void _BlockUser(string? text)
    {
        if (HostText.TryLong("_BlockUser", text, out long id)) Related("_BlockUser")?.BlockUser(id);
    }

    public void _UnblockUser(string? text)
    {
        if (HostText.TryLong("_UnblockUser", text, out long id)) Related("_UnblockUser")?.UnblockUser(id);
    }

    public void _SetCountryIcon(string? text)
    {
        if (!HostText.TryInt("_SetCountryIcon", text, out int index)) return;
        if (Found(Engine.FindObjectOfType<FeelingLuckyButtonImageAssigner>(), "_SetCountryIcon") is { } lucky) lucky.SetCountryIcon(index);
    }

    /// <summary>
    /// A null text is shown as an empty message.
    /// </summary>
    public void _ShowModuleToastMessage(string? text) => ToastMessageController.Instance.ShowMessage(text ?? "");

    public void _SetLowSocialScaleFilter(string? text)
    {
        if (!HostText.TryFloat("_SetLowSocialScaleFilter", text, out float threshold)) return;
        // Zero leaves the current threshold in place, so "0.5" followed by "0" still gives 0.5.
        // The value is static and outlives this receiver.
        if (threshold != 0) SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD = threshold;
    }

    /// <summary>
    /// Having the method, even empty, lets HostMessage.Send find it and return true instead of
    /// logging a dropped call.
    /// </summary>
    public void _UnFreezeSpaceScene(string? text) { }

    public void _UpdateFollowingCount(string? text) { }

    public void _UpdateSocialScale(string? text) { }

    private void ChangeExplorationMode(int mode)
    {
        // The menu closes for whatever number arrives: 1 then switches to buy mode, 0 closes the
        // heatmap through its button, and 7 does nothing more.
        if (Menu is not null && Menu) Menu.CloseMenu();
        if (mode == 1)
        {
            if (Found(SpacesTypeController, "_ChangeSpacesExplorationMode") is { } types) types.SwitchToBuyMode();
        }
        else if (mode == 0 && closeButton)
        {
            closeButton!.Close();
        }
    }

    /// <summary>
    /// Reads the active gallery afresh on each call, so a change of gallery needs no update here. A
    /// missing manager and a missing gallery both arrive as null, and callers skip their action on
    /// a null result.
    /// </summary>
    private GalleryManager? ActiveGallery(string call) => Found(GalleriesManager?.activeGallery, call);

    /// <summary>
    /// Searches the scene on each call rather than keeping a reference; the callers that take an id
    /// do so only after it has parsed.
    /// </summary>
    private RelatedSpacesManager? Related(string call) => Found(Engine.FindObjectOfType<RelatedSpacesManager>(), call);
}
