/*
 * Numbers the seasons from zero, as seasonal meshes and tabs are indexed by these values.
 */
namespace PimoCrew.Creator;

public enum Season
{
    Spring = 0,
    Summer = 1,
    Fall = 2,
    Winter = 3,
}
