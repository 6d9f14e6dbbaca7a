/*
 * Packs several requests into one POST and unpacks the combined answer. BatchRaw builds the body
 * with BatchBody, sends it through the client's text form of RequestString and lets Replies turn
 * the finished result into readers or a PbrBatchError. The whole request sequence is enumerated
 * before anything is sent.
 */
using System.Collections.ObjectModel;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

/// <summary>Calls built on the service client.</summary>
public static class ServiceClientBaseUtils
{
    public const string BatchPath = "_batch";
    /// <summary>
    /// Both bounds are inclusive: 200 and 299 count as success, while 199 and 300 give a
    /// PbrBatchError.
    /// </summary>
    private const int FirstSuccessStatus = 200;
    private const int LastSuccessStatus = 299;

    /// <summary>
    /// Sends the requests in one POST and answers a reader at each inner reply, in order. A call that got no
    /// answer at all faults the task: there is no status to report.
    /// </summary>
    public static Task<Result<ReadOnlyCollection<JsonReader>, PbrBatchError>> BatchRaw(ServiceClientBase serviceClient,
        IEnumerable<PbrBatchRequest> requests)
    {
        string body;
        try
        {
            body = BatchBody(requests);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // A payload that is not JSON is the caller's fault; it must not escape as a throw.
            return Task.FromException<Result<ReadOnlyCollection<JsonReader>, PbrBatchError>>(e);
        }
        // The string body selects the raw text overload, which uses the client's own Settings and
        // does not serialize the body again.
        return serviceClient.RequestString(BatchPath, WebMethod.Post, body).CallbackOrForwardErrors(t => Replies(t.Result));
    }

    /// <summary>{"requests":[{"method","url","payload"?,"headers"?}…]}, each payload spliced in as JSON.</summary>
    internal static string BatchBody(IEnumerable<PbrBatchRequest> requests)
    {
        // One request with neither payload nor headers gives
        // {"requests":[{"method":"GET","url":"x"}]}. An empty sequence still gives a valid body
        // with an empty array.
        var json = new JsonFragment(false);
        json.ObjectBegin(1);
        json.ObjectKey("requests");
        json.ArrayBegin(0);
        foreach (PbrBatchRequest request in requests)
        {
            // Four is the most keys an entry can have: method, url, payload and headers. The last
            // two are left out when null, not written as null.
            json.ObjectBegin(4);
            json.Put("method", request.WebMethod.ToString().ToUpperInvariant());
            json.Put("url", request.Url);
            if (request.Payload != null) json.PutSerialized("payload", request.Payload);
            if (request.Headers != null)
            {
                json.ObjectKey("headers");
                json.ObjectBegin(request.Headers.Count);
                foreach (KeyValuePair<string, string> header in request.Headers) json.Put(header.Key, header.Value);
                json.ObjectEnd();
            }
            json.ObjectEnd();
        }
        json.ArrayEnd();
        json.ObjectEnd();
        return json.ToString();
    }

    /// <summary>
    /// A reply object without a "responses" key gives Success with an empty list, so compare the
    /// count with the requests sent before matching them by position.
    /// </summary>
    private static Result<ReadOnlyCollection<JsonReader>, PbrBatchError> Replies(ServiceClientResult<string> result)
    {
        IWebResponse response = result.Response
            ?? throw new InvalidOperationException("The batch call got no response: " + result.ErrorInfo);
        if (response.Status < FirstSuccessStatus || response.Status > LastSuccessStatus)
            return Result<ReadOnlyCollection<JsonReader>, PbrBatchError>.Error(PbrBatchError.From(response));

        var reader = new JsonReader(response.Text ?? string.Empty, 0);
        var replies = new List<JsonReader>();
        if (reader.ReadObjectStart())
        {
            while (reader.ReadKey() is JsonString key)
            {
                if (!key.Equals("responses"))
                {
                    // The value of an unwanted key must be skipped, or the next ReadKey would
                    // start inside it.
                    reader.IgnoreObject();
                    continue;
                }
                if (reader.ReadArrayStart() && reader.ReadArrayInitial())
                {
                    do
                    {
                        // The copy is taken while the shared reader stands at the start of the
                        // reply; only then is that reader moved past it. In the reverse order each
                        // copy would start after its own reply.
                        replies.Add(new JsonReader(reader));
                        reader.IgnoreObject();
                    }
                    while (reader.ReadArrayNext());
                }
            }
        }
        return Result<ReadOnlyCollection<JsonReader>, PbrBatchError>.Success(replies.AsReadOnly());
    }
}
