namespace Brisle.Fakes;

/// <summary>How the fake's "/track/logBatch" answers one request.</summary>
public sealed record FakeTrackReply
{
    /// <summary>Every call succeeds: {"batches":n} and no batch results.</summary>
    public static readonly FakeTrackReply AllSucceed = new();

    /// <summary>When set, every batch of the request fails with this "httpCode".</summary>
    public int? BatchHttpCode { get; init; }
    public int ErrorCode { get; init; }
    public string ErrorMsg { get; init; } = string.Empty;

    /// <summary>Records listed as failed in every batch (the batches themselves answer 200).</summary>
    public IReadOnlyList<int> FailedIndexes { get; init; } = Array.Empty<int>();

    /// <summary>An answer sent as it stands instead (HTTP errors, garbage, faults).</summary>
    public FakeAnswer? Raw { get; init; }

    public static FakeTrackReply FailBatches(int httpCode, int errorCode = 0, string errorMsg = "") =>
        new() { BatchHttpCode = httpCode, ErrorCode = errorCode, ErrorMsg = errorMsg };

    public static FakeTrackReply FailRecords(params int[] indexes) => new() { FailedIndexes = indexes };

    public static FakeTrackReply Answer(FakeAnswer answer) => new() { Raw = answer };
}
