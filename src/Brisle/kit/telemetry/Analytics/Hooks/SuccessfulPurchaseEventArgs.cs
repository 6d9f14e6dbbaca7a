/*
 * Describes one completed purchase: what was paid, in local currency and in USD, and how much game
 * currency it bought.
 */
namespace Welkor.Metrics.Analytics;

public class SuccessfulPurchaseEventArgs : HooksBaseEventArgs
{
    /// <summary>
    /// Nothing is validated or converted here, so the two prices are independent inputs and need
    /// not agree with each other.
    /// </summary>
    public SuccessfulPurchaseEventArgs(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency, string? gameCurrency, double amountOfGameCurrencyPurchased, double priceInUSD)
    {
        TransactionInfo = transactionInfo;
        LocalCurrency = localCurrency;
        PriceInLocalCurrency = priceInLocalCurrency;
        GameCurrency = gameCurrency;
        AmountOfGameCurrencyPurchased = amountOfGameCurrencyPurchased;
        PriceInUSD = priceInUSD;
    }

    public TransactionInfo? TransactionInfo { get; }

    public string? LocalCurrency { get; }

    public double PriceInLocalCurrency { get; }

    public string? GameCurrency { get; }

    public double AmountOfGameCurrencyPurchased { get; }

    public double PriceInUSD { get; }
}
