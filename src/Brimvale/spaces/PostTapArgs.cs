/*
 * Carries three ids for a post tap, each zero until set.
 */
namespace Brimvale;

public class PostTapArgs
{
    public long InterestId { get; set; }
    public long SpaceId { get; set; }
    public long PostId { get; set; }
}
