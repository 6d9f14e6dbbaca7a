/*
 * Describes one change in a game currency, with the amount and the resulting balance stored as
 * given, neither checked against the other.
 */
namespace Welkor.Metrics.Analytics;

public class GameEconomyActionEventArgs : HooksBaseEventArgs
{
    public GameEconomyActionEventArgs(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter, double? paidAmountIfMixedSpend)
    {
        Currency = currency;
        CategoryAndFeaturePath = categoryAndFeaturePath;
        GameEconomy = gameEconomy;
        Amount = amount;
        BalanceAfter = balanceAfter;
        PaidAmountIfMixedSpend = paidAmountIfMixedSpend;
    }

    public string? Currency { get; }

    public string? CategoryAndFeaturePath { get; }

    public GameEconomy GameEconomy { get; }

    public double Amount { get; }

    public double BalanceAfter { get; }

    /// <summary>
    /// Nullable so that an absent paid part stays distinct from a paid part of zero.
    /// </summary>
    public double? PaidAmountIfMixedSpend { get; }
}
