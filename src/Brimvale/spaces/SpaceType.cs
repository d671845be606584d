/*
 * Numbers the kinds of space that records carry as a plain integer in investment, so these values
 * must match the data.
 */
namespace Brimvale;

public enum SpaceType
{
    Personal = 1,
    Business = 2,
    Parked = 3,
}
