/*
 * Tags an economy action as free, paid or mixed spending.
 */
namespace Welkor.Metrics.Analytics;

public enum GameEconomy
{
    Free = 0,
    Paid = 1,
    MixedSpend = 2,
}
