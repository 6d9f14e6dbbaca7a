/*
 * Checks how LogBatchReply turns a logBatch response into one outcome per sent call, and how it
 * rejects a response that is out of form. The good replies go through Parse and ResultsFor against
 * the same three calls, and the outcomes are flattened to one string so that order and content are
 * compared together. The malformed replies stop at Parse, and the full exception text is compared.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

public class LogBatchReplyTests
{
    /// <summary>
    /// The calls differ only in batch uuid and index, since those are what ties a call to its entry
    /// in the reply; the payload is the same throughout.
    /// </summary>
    private static List<TrackCallBase> Calls(params (string Uuid, int Index)[] sent)
    {
        var factory = new JsonTrackCallFactory();
        return sent.Select(s => factory.FromString("\"a\":1", "count", s.Uuid, s.Index, TrackCallTag.None)).ToList();
    }

    /// <summary>
    /// A success becomes "ok" and a failure "code:message". A failure with code 0 and no message
    /// therefore reads "0:", which keeps it distinct from a success.
    /// </summary>
    private static string Outcomes(string reply, List<TrackCallBase> calls) =>
        string.Join(" ", LogBatchReply.Parse(reply).ResultsFor(calls).CallResults.Select(r =>
            r.IsSuccessful ? "ok" : $"{(int)r.ErrorValue}:{r.ErrorInfo!.Message}"));

    /// <summary>
    /// Expected outcomes are in the order u/0, u/1, v/0. In the second case record 1 of batch u is
    /// listed, so u/1 gives "0:" despite its error code 0, while u/0 and v/0 stay "ok". Calls whose
    /// batch is not mentioned in the reply count as successful.
    /// </summary>
    public static TheoryData<string, string, string> Replies => new()
    {
        { "no batch results", "{\"batches\":1}", "ok ok ok" },
        { "a listed record fails whatever its code",
            "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"u\",\"httpCode\":200,\"records\":[{\"index\":1,\"errorCode\":0}]}]}", "ok 0: ok" },
        { "a failed batch fails each of its calls",
            "{\"batches\":2,\"batchResults\":[{\"batchUuid\":\"u\",\"httpCode\":500,\"errorCode\":7,\"errorMsg\":\"down\"}]}", "7:down 7:down ok" },
        { "a batch failed without a code fails with code 0; another uuid touches nothing",
            "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"v\",\"httpCode\":400},{\"batchUuid\":\"w\",\"httpCode\":500}]}", "ok ok 0:" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EachCallGetsItsOutcomeInOrder(string why, string reply, string expected) =>
        Assert.True(expected == Outcomes(reply, Calls(("u", 0), ("u", 1), ("v", 0))), why);

    /// <summary>
    /// Each level puts its own prefix before the reason from the level below, so a bad record shows
    /// the whole path from response to batch to record. A value of the wrong JSON type gives "Null
    /// content" where an object is expected, but "Invalid" for the "batches" key. An entry with
    /// httpCode 200 must have "records", whereas the failed entries in Replies parse without it.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "", "Unable to parse logBatch response json. Null content" },
        { "[1]", "Unable to parse logBatch response json. Null content" },
        { "{\"batchResults\":[]}", "Unable to parse logBatch response json. Missing 'batches' key" },
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"u\"},{\"batchUuid\":\"u\"}]}",
            "Unable to parse logBatch response json. Parsing 'batchResults[]' key failed. batchUuid repeated: u" },
        { "{\"batches\":1,\"batchResults\":[null]}",
            "Unable to parse logBatch response json. Parsing 'batchResults[]' key failed. Unable to parse logBatch batch response json. Null content" },
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"u\",\"httpCode\":200}]}",
            "Unable to parse logBatch response json. Parsing 'batchResults[]' key failed. Unable to parse logBatch batch response json. Missing 'records' key" },
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"u\",\"httpCode\":200,\"records\":[3]}]}",
            "Unable to parse logBatch response json. Parsing 'batchResults[]' key failed. Unable to parse logBatch batch response json. Parsing 'records[]' key failed. Unable to parse logBatch batch record response json. Null content" },
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"u\",\"httpCode\":200,\"records\":[{\"errorCode\":1}]}]}",
            "Unable to parse logBatch response json. Parsing 'batchResults[]' key failed. Unable to parse logBatch batch response json. Parsing 'records[]' key failed. Unable to parse logBatch batch record response json. Missing 'index' key" },
        { "{\"batches\":\"1\"}", "Unable to parse logBatch response json. Invalid 'batches' key" },
    };

    /// <summary>
    /// Assert.Throws accepts exactly FormatException, not a derived type, and the message must
    /// match to the letter, so rewording any level of the parser's errors breaks these cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void AReplyOutOfFormFailsTheParseWithItsReason(string reply, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => LogBatchReply.Parse(reply)).Message);
}
