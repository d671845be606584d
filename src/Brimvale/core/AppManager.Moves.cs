namespace Brimvale;

/// <summary>The configured camera moves; their routines run on the application object so a scene change spares them.</summary>
public sealed partial class AppManager
{
    public MoveToPosition spaecsNormalMoveEffect = new();
    // Ends above the band the spaces stand in, so the target and its neighbours stay in view, and a unit short of
    // the near limit: a zoom in that reaches the limit opens the gallery.
    public MoveToPositionFreeRoam spaceFreeRoamMoveEffect = new() { ZoomOffset = 21f };
    public ZoomOutOfScene spacesZoomOutOfScene = new();
    // Buy mode's camera stands 100 over the heat map; interests fly at the globe's own scale.
    public MoveToPosition spaecsBuyMoveEffect = new() { FinalZoom = 100f };
    public MoveToPosition interestMoveEffect = new() { FinalZoom = 9f };

    public MoveToPosition SpaecsNormalMoveEffect => spaecsNormalMoveEffect;
    public MoveToPositionFreeRoam SpaceFreeRoamMoveEffect => spaceFreeRoamMoveEffect;
    public ZoomOutOfScene SpacesZoomOutOfScene => spacesZoomOutOfScene;
    public MoveToPosition SpaecsBuyMoveEffect => spaecsBuyMoveEffect;
    public MoveToPosition InterestMoveEffect => interestMoveEffect;
}
