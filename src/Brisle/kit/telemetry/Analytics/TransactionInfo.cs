/*
 * Carries the texts of one purchase without checking them: each may be null and can be changed
 * after construction. The shorter constructor leaves the product id null by calling the longer
 * one.
 */
namespace Welkor.Metrics.Analytics;

/// <summary>A store purchase as the game reports it.</summary>
public class TransactionInfo
{
    public TransactionInfo(string? transactionId, string? receiptData, string? receiptSignature)
        : this(transactionId, receiptData, receiptSignature, null)
    {
    }

    public TransactionInfo(string? transactionId, string? receiptData, string? receiptSignature, string? productId)
    {
        TransactionId = transactionId;
        ReceiptData = receiptData;
        ReceiptSignature = receiptSignature;
        ProductId = productId;
    }

    public string? TransactionId { get; set; }

    public string? ReceiptData { get; set; }

    public string? ReceiptSignature { get; set; }

    public string? ProductId { get; set; }
}
