/*
 * Goods subtypes; Null is a real member with value 1.
 */
namespace Welkor.Wdk.Services.Track;

public enum GoodsSubtype
{
    Perpetual = 0,
    Null = 1,
}
