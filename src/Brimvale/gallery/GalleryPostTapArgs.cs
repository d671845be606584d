/*
 * Carries a tap to the delegate's PostTap; GalleryPost sets only Position, GalleryPost2D the rest
 * too.
 */
using System.Numerics;

namespace Brimvale;

public class GalleryPostTapArgs : PostTapArgs
{
    public Vector3 Position { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }
    public bool IsVideo { get; set; }
    public bool WasDeleted { get; set; }
}
