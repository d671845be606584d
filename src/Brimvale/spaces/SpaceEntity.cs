namespace Brimvale;

public partial class SpaceEntity
{
}
