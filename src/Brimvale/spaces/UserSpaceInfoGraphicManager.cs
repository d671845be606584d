using Brimvale.Platform;

namespace Brimvale;

/// <summary>Hands the host's details of a space to its shown object's counts.</summary>
public sealed class UserSpaceInfoGraphicManager : Singleton<UserSpaceInfoGraphicManager>
{
    public SpacesGridLoader? SpacesLoader;

    public void SetSpaceInfo(string? json)
    {
        if (json is null) return;
        var info = JsonHelper.getObject<GallerySpaceInfo>(json);
        if (info.spaceModel is not { } model) return;
        SpacesLoader?.GetSpacesManager()?.GetSpaceObject(model.spaceId)?.UpdateSpaceInfoGraphic(info);
    }
}
