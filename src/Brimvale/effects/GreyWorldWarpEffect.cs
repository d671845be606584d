using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's warp, played when its camera snaps to a far place.</summary>
public sealed class GreyWorldWarpEffect : Component;
