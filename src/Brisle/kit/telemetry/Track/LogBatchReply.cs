/*
 * Parses the server's answer to a batch post and maps it back to the calls that were sent. Parse
 * checks the form and stores each batch outcome under its uuid; ResultsFor then looks up every
 * call by its BatchUuid and BatchIndex. The server lists failures, so a call the reply does not
 * mention counts as a success. Malformed input ends in a FormatException whose message gains a
 * prefix at each level it passes.
 */
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// The reply of "/track/logBatch": {"batches": n, "batchResults": [{"batchUuid", "httpCode", "errorCode",
/// "errorMsg", and with "httpCode" 200 "records": [{"index", "errorCode", "errorMsg"}]}]}. A batch whose
/// "httpCode" is not 200 failed as a whole; a record listed in a batch that succeeded is a failed call, whatever its code.
/// </summary>
internal sealed class LogBatchReply
{
    public const int BatchSuccessHttpCode = 200;

    private const string ReplyPrefix = "Unable to parse logBatch response json. ";
    private const string BatchPrefix = "Unable to parse logBatch batch response json. ";

    /// <summary>
    /// Keyed by batch uuid, compared by exact characters, and not changed after Parse has filled
    /// it.
    /// </summary>
    private readonly Dictionary<string, BatchOutcome> batches;

    private LogBatchReply(Dictionary<string, BatchOutcome> batches)
    {
        this.batches = batches;
    }

    /// <summary>The reply read from its text; a reply that does not follow the form throws <see cref="FormatException"/>.</summary>
    public static LogBatchReply Parse(string? text)
    {
        if (Json.Deserialize(text) is not Dictionary<string, object> reply) throw new FormatException(ReplyPrefix + "Null content");
        // Called for its check alone: "batches" must be present and a 32-bit whole number, but the
        // value is not kept or compared with the list.
        Integer(reply, K.Batches, null, ReplyPrefix);
        var batches = new Dictionary<string, BatchOutcome>(StringComparer.Ordinal);
        // A missing or null "batchResults" is accepted and leaves the dictionary empty, so
        // ResultsFor then answers success for each call.
        if (reply.TryGetValue(K.BatchResults, out object? list) && list != null)
        {
            try
            {
                foreach (object item in AsList(list))
                {
                    BatchOutcome outcome = ParseBatch(item);
                    // A repeated uuid would make the lookup ambiguous, so it fails the whole reply
                    // instead of letting one entry win.
                    if (!batches.TryAdd(outcome.Uuid, outcome)) throw new FormatException($"batchUuid repeated: {outcome.Uuid}");
                }
            }
            catch (FormatException e)
            {
                // Adds the outer context to the message and keeps the first exception as the inner
                // one.
                throw new FormatException(ReplyPrefix + "Parsing 'batchResults[]' key failed. " + e.Message, e);
            }
        }
        return new LogBatchReply(batches);
    }

    /// <summary>One result per call sent, in order.</summary>
    public LogBatchResult ResultsFor(IReadOnlyList<TrackCallBase> calls)
    {
        // Exactly one result is added per call, so position i in the result belongs to position i
        // in the input.
        var results = new List<Result<LogBatchCallError>>(calls.Count);
        foreach (TrackCallBase call in calls) results.Add(ResultFor(call));
        return new LogBatchResult(results);
    }

    private Result<LogBatchCallError> ResultFor(TrackCallBase call)
    {
        // A call without a uuid, or with one the reply does not name, has no reported failure and
        // is a success.
        if (call.BatchUuid == null || !batches.TryGetValue(call.BatchUuid, out BatchOutcome? batch)) return Result<LogBatchCallError>.Success();
        // When the batch failed as a whole, each of its calls gets the batch's own code and
        // message.
        if (batch.HttpCode != BatchSuccessHttpCode) return Result<LogBatchCallError>.Error((LogBatchCallError)batch.ErrorCode, batch.ErrorMsg);
        // Records is not null here, because ParseBatch fills it whenever the code is 200. With
        // index 3 listed, the call at 3 fails and those at 0 to 2 succeed.
        if (batch.Records!.TryGetValue(call.BatchIndex, out RecordOutcome record))
            return Result<LogBatchCallError>.Error((LogBatchCallError)record.ErrorCode, record.ErrorMsg);
        return Result<LogBatchCallError>.Success();
    }

    private static BatchOutcome ParseBatch(object? item)
    {
        if (item is not Dictionary<string, object> batch) throw new FormatException(BatchPrefix + "Null content");
        if (!batch.TryGetValue(K.BatchUuid, out object? uuid) || uuid is not string batchUuid)
            throw new FormatException(BatchPrefix + "Missing or invalid 'batchUuid' key");
        // A missing "httpCode" becomes 0, which is not 200, so such a batch counts as failed.
        int httpCode = (int)Integer(batch, K.HttpCode, 0, BatchPrefix);
        var outcome = new BatchOutcome(batchUuid, httpCode, (int)Integer(batch, K.ErrorCode, 0, BatchPrefix), Text(batch, K.ErrorMsg, BatchPrefix));
        // Leaves before "records" is looked at, so a failed batch need not have that key; a
        // successful one must, even if the list is empty.
        if (httpCode != BatchSuccessHttpCode) return outcome;
        if (!batch.TryGetValue(K.Records, out object? records) || records == null) throw new FormatException(BatchPrefix + "Missing 'records' key");
        outcome.Records = new Dictionary<int, RecordOutcome>();
        try
        {
            foreach (object record in AsList(records))
            {
                if (record is not Dictionary<string, object> r) throw new FormatException("Unable to parse logBatch batch record response json. Null content");
                const string recordPrefix = "Unable to parse logBatch batch record response json. ";
                // The index has no default: without it the failure could not be tied to a call. If
                // an index is repeated, the later record replaces the earlier one.
                int index = (int)Integer(r, K.Index, null, recordPrefix);
                outcome.Records[index] = new RecordOutcome((int)Integer(r, K.ErrorCode, 0, recordPrefix), Text(r, K.ErrorMsg, recordPrefix));
            }
        }
        catch (FormatException e)
        {
            throw new FormatException(BatchPrefix + "Parsing 'records[]' key failed. " + e.Message, e);
        }
        return outcome;
    }

    private static List<object> AsList(object value) => value as List<object> ?? throw new FormatException("not an array");

    // A required integer when no default is given; a present value must be a whole 32-bit number.
    private static long Integer(Dictionary<string, object> obj, string key, int? defaultValue, string prefix)
    {
        if (!obj.TryGetValue(key, out object? value) || value == null)
        {
            return defaultValue ?? throw new FormatException(prefix + $"Missing '{key}' key");
        }
        // The range test is what makes the casts to int by the callers lossless: 2147483648 is
        // refused here instead of wrapping to a negative number. A fraction or a number given as
        // text is refused too.
        if (value is long l && l >= int.MinValue && l <= int.MaxValue) return l;
        throw new FormatException(prefix + $"Invalid '{key}' key");
    }

    private static string Text(Dictionary<string, object> obj, string key, string prefix)
    {
        // Messages are optional, so a missing or null one becomes empty text, but a value of
        // another type is an error.
        if (!obj.TryGetValue(key, out object? value) || value == null) return string.Empty;
        return value as string ?? throw new FormatException(prefix + $"Invalid '{key}' key");
    }

    private sealed class BatchOutcome(string uuid, int httpCode, int errorCode, string errorMsg)
    {
        public string Uuid { get; } = uuid;
        public int HttpCode { get; } = httpCode;
        public int ErrorCode { get; } = errorCode;
        public string ErrorMsg { get; } = errorMsg;
        /// <summary>
        /// Stays null for a batch whose code is not 200, so test HttpCode before reading it.
        /// </summary>
        public Dictionary<int, RecordOutcome>? Records { get; set; }
    }

    private readonly record struct RecordOutcome(int ErrorCode, string ErrorMsg);
}
