using Brimvale.Platform;

namespace Brimvale;

/// <summary>Hands the host's details of a space to its shown object's counts.</summary>
public sealed class UserSpaceInfoGraphicManager : Singleton<UserSpaceInfoGraphicManager>
{
    public SpacesGridLoader? SpacesLoader;

    public void SetSpaceInfo(string? json)
    {
        if (json is not null) SetSpaceInfo(JsonHelper.getObject<GallerySpaceInfo>(json));
    }

    public void SetSpaceInfo(GallerySpaceInfo info)
    {
        if (info.spaceModel is not { } model) return;
        SpacesLoader?.GetSpacesManager()?.GetSpaceObject(model.spaceId)?.UpdateSpaceInfoGraphic(info);
    }
}
