/*
 * Numbers the app stores as BuildModel.MarketType stores them, in an int.
 */
namespace Brisle.Build;

public enum MarketType
{
    GooglePlay = 0,
    Amazon = 1,
}
