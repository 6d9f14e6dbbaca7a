/*
 * Kinds of goods; the default value is Consumable, not "unset".
 */
namespace Welkor.Wdk.Services.Track;

public enum GoodsType
{
    Consumable = 0,
    Durable = 1,
}
