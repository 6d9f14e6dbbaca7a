/*
 * Checks game economy actions and purchases, reports them to the tracking facade and passes them
 * to the hooks. Both handlers go through Run, which takes one callback stating the preconditions
 * and another doing the work. For an economy action the work splits the path into a taxonomy and
 * the amount into paid and free parts, and gives up with false if either is refused. The sampler
 * can hold back the economy report, but the hook is raised either way. Purchases also check the
 * local currency against a set built from the constant list.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsService
{
    /// <summary>The accepted three-letter currency codes, each followed by a blank.</summary>
    private const string IsoCurrencyCodes =
        "AED AFN ALL AMD ANG AOA ARS AUD AWG AZN BAM BBD BDT BGN BHD BIF BMD BND BOB BOV BRL BSD BTN BWP BYR BZD CAD CDF CHE CHF CHW " +
        "CLF CLP CNY COP COU CRC CUC CUP CVE CZK DJF DKK DOP DZD EGP ERN ETB EUR FJD FKP GBP GEL GHS GIP GMD GNF GTQ GYD HKD HNL HRK " +
        "HTG HUF IDR ILS INR IQD IRR ISK JMD JOD JPY KES KGS KHR KMF KPW KRW KWD KYD KZT LAK LBP LKR LRD LSL LYD MAD MDL MGA MKD MMK " +
        "MNT MOP MRO MUR MVR MWK MXN MXV MYR MZN NAD NGN NIO NOK NPR NZD OMR PAB PEN PGK PHP PKR PLN PYG QAR RON RSD RUB RWF SAR SBD " +
        "SCR SDG SEK SGD SHP SLL SOS SRD SSP STD SYP SZL THB TJS TMT TND TOP TRY TTD TWD TZS UAH UGX USD USN USS UYI UYU UZS VEF VND " +
        "VUV WST XAF XAG XAU XBA XBB XBC XBD XCD XDR XFU XOF XPD XPF XPT XSU XTS XUA XXX YER ZAR ZMW CNH CNT GGP JEP IMP KID SLS PRB " +
        "TVD BTC XBT ";

    private const int IsoCurrencyCodeLength = 3;

    private static HashSet<string>? sIsoCurrencies;

    /// <summary>Built on first use; codes compare case-sensitively, as the receiving service stores them.</summary>
    public static IReadOnlySet<string> IsoCurrencies => sIsoCurrencies ??= BuildIsoCurrencies();

    /// <summary>
    /// "USD" passes and "usd" does not, because the set compares ordinally.
    /// </summary>
    public static bool CheckCurrency(string? currency) => !string.IsNullOrEmpty(currency) && IsoCurrencies.Contains(currency);

    /// <summary>
    /// Splits a "top/c1/c2/c3" path into its trimmed levels; false, with the reason reported, when the path is empty,
    /// uses backslashes or has no top level.
    /// </summary>
    public static bool RetrieveCategories(string? categoryPath, out string? top, out string? c1, out string? c2, out string? c3)
    {
        // Cleared first, so each refusal below leaves all four levels null.
        top = c1 = c2 = c3 = null;
        var checks = new MultiPreconditions();
        checks.False(string.IsNullOrEmpty(categoryPath), "Non empty category should be provided.");
        // This condition is evaluated even when the path is null, hence its own null test.
        checks.False(categoryPath != null && categoryPath.Contains('\\'), "Category should be using '/' and not '\\'.");
        if (!checks.IsSuccessful) return false;

        // "shop/weapons/swords" gives top "shop", c1 "weapons" and c2 "swords". Levels after the
        // fourth are ignored.
        string[] parts = categoryPath!.Split(SlashArray);
        top = GetSafeParameter(parts, 0);
        // Only the top level is required; the three below it are not checked.
        if (!Preconditions.NotNull(top, "Non empty top category should be provided.")) return false;
        c1 = GetSafeParameter(parts, 1);
        c2 = GetSafeParameter(parts, 2);
        c3 = GetSafeParameter(parts, 3);
        return true;
    }

    /// <summary>
    /// A refused path or amount returns false before anything is sent or raised. The game currency
    /// need only be non-empty and is not looked up among the ISO codes. The sign of the amount is
    /// not checked here because it later tells a spend from a credit.
    /// </summary>
    public override bool OnGameEconomyAction(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount,
        double balanceAfter, double? paidAmountIfMixedSpend) => Run(nameof(OnGameEconomyAction), c =>
        {
            c.Checks.True(balanceAfter >= 0, "balanceAfter >= 0");
            c.False(string.IsNullOrEmpty(currency), "Currency can't be null or empty.");
            c.False(string.IsNullOrEmpty(categoryAndFeaturePath), "Category can't be null or empty.");
        }, () =>
        {
            if (!SplitEconomyPath(categoryAndFeaturePath!, out Taxonomy? taxonomy)) return false;
            if (!SplitEconomyAmounts(gameEconomy, amount, paidAmountIfMixedSpend, out string flow, out double paid, out double free))
                return false;
            if (mSampler.ShouldTrackGameEconomyAction(currency, categoryAndFeaturePath))
                Facade.LogEconomy(amount, currency!, flow, balanceAfter, paid, free, taxonomy, null);
            mHooks.RaiseGameEconomyAction(currency, categoryAndFeaturePath, gameEconomy, amount, balanceAfter, paidAmountIfMixedSpend);
            return InternalHeartBeatAfter();
        });

    /// <summary>
    /// Passes the local price on as priceInUSD too, so hook subscribers receive the same figure in
    /// both arguments.
    /// </summary>
    public override bool OnSuccessfulPurchase(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency,
        string? gameCurrency, double amountOfGameCurrencyPurchased) =>
        OnSuccessfulPurchase(transactionInfo, localCurrency, priceInLocalCurrency, gameCurrency, amountOfGameCurrencyPurchased,
            priceInLocalCurrency);

    /// <summary>
    /// Sends the game currency and its amount; the local currency and price travel with the call but only the hook
    /// hands them on. No sampler: a purchase is always wanted.
    /// </summary>
    public override bool OnSuccessfulPurchase(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency,
        string? gameCurrency, double amountOfGameCurrencyPurchased, double priceInUSD) => Run(nameof(OnSuccessfulPurchase), c =>
        {
            // The null-conditional access makes a missing transaction fail this check like an
            // empty id, instead of throwing; the send below relies on that.
            c.False(string.IsNullOrEmpty(transactionInfo?.TransactionId),
                "Transaction info or transaction Id has not been set during OnSuccessfulPurchase() call.");
            // The local currency must be one of the listed codes, while the game currency only has
            // to be non-empty.
            c.Checks.True(CheckCurrency(localCurrency), "Currency '{0}' is not correct during OnSuccessfulPurchase() call.", localCurrency);
            c.Checks.True(priceInLocalCurrency > 0, "Local currency price '{0}' must be strictly positive.", priceInLocalCurrency);
            c.False(string.IsNullOrEmpty(gameCurrency), "Game currency has not been set during OnSuccessfulPurchase() call.");
            c.Checks.True(amountOfGameCurrencyPurchased > 0, "Amount of game currency '{0}' must be strictly positive.",
                amountOfGameCurrencyPurchased);
            c.Checks.True(priceInUSD > 0, "Product price '{0}' must be strictly positive.", priceInUSD);
        }, () =>
        {
            Facade.LogPayment(transactionInfo!.TransactionId!, gameCurrency!, amountOfGameCurrencyPurchased, localCurrency,
                priceInLocalCurrency, null);
            mHooks.RaiseSuccessfulPurchase(transactionInfo, localCurrency, priceInLocalCurrency, gameCurrency,
                amountOfGameCurrencyPurchased, priceInUSD);
            return InternalHeartBeatAfter();
        });

    /// <summary>"top/c1/c2/c3@feature": the levels become kingdom to family, the feature (with its at sign) the genus.</summary>
    private static bool SplitEconomyPath(string categoryAndFeaturePath, out Taxonomy? taxonomy)
    {
        taxonomy = null;
        string path = categoryAndFeaturePath.Trim();
        if (!Preconditions.False(path.StartsWith('@'), "Category should be set, even if there is an @feature name.")) return false;
        string[] parts = path.Split(AtArray);
        if (!Preconditions.True(parts.Length <= 2, "Category can contain only at most one '@featureName'.")) return false;
        // Split removes the at sign, so it is put back; without a feature the genus stays null.
        string? feature = parts.Length == 2 ? AtArray[0] + parts[1] : null;
        if (!RetrieveCategories(parts[0], out string? top, out string? c1, out string? c2, out string? c3)) return false;
        taxonomy = new Taxonomy(default, top, c1, c2, c3, feature);
        return true;
    }

    /// <summary>The flow and the paid and free parts of an amount; a mixed spend's free part is what the paid part leaves.</summary>
    private static bool SplitEconomyAmounts(GameEconomy gameEconomy, double amount, double? paidAmountIfMixedSpend, out string flow,
        out double paid, out double free)
    {
        flow = string.Empty;
        paid = free = 0;
        switch (gameEconomy)
        {
            case GameEconomy.Free:
                // A paid part given with a purely free or paid action is refused rather than
                // ignored.
                if (!RefuseMixedPaidAmount(paidAmountIfMixedSpend)) return false;
                // Zero counts as a credit here and in the paid case, since only negative amounts
                // are spends.
                flow = amount < 0 ? "free_spend" : "free_credit";
                free = amount;
                return true;
            case GameEconomy.Paid:
                if (!RefuseMixedPaidAmount(paidAmountIfMixedSpend)) return false;
                flow = amount < 0 ? "paid_spend" : "paid_credit";
                paid = amount;
                return true;
            case GameEconomy.MixedSpend:
                if (!Preconditions.True(paidAmountIfMixedSpend.HasValue, "paidAmountIfMixed should be set for GameEconomy.MixedSpend."))
                    return false;
                flow = "mixed_spend";
                paid = paidAmountIfMixedSpend!.Value;
                // With an amount of -100 and a paid part of -30, the free part is -70, so the two
                // parts add up to the amount again.
                free = amount - paid;
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// True means that no paid part was passed and the caller may go on.
    /// </summary>
    private static bool RefuseMixedPaidAmount(double? paidAmountIfMixedSpend) =>
        Preconditions.False(paidAmountIfMixedSpend.HasValue, "paidAmountIfMixed can only be set for GameEconomy.MixedSpend.");

    private static HashSet<string> BuildIsoCurrencies()
    {
        var codes = new HashSet<string>(StringComparer.Ordinal);
        // Each step skips a code and its blank: index 0 reads "AED", index 4 reads "AFN". The
        // blank closing each piece of the constant keeps this alignment across the joins, so
        // leaving one out would shift each later code. The bound stops before a read past the end.
        for (int i = 0; i + IsoCurrencyCodeLength <= IsoCurrencyCodes.Length; i += IsoCurrencyCodeLength + 1)
            codes.Add(IsoCurrencyCodes.Substring(i, IsoCurrencyCodeLength));
        return codes;
    }
}
