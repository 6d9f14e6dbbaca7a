/*
 * Pins down how ServiceUtils turns a service call's outcome into a value or a typed error. The
 * inputs come from ServiceResults as finished results, mostly wrapped in completed, canceled or
 * faulted tasks, and Ended.ValueOf takes the outcome out of the returned task. Errors are named in
 * one of two ways: by looking for the keys of Table in the error headers, or by reading the status
 * and error object in the body. The synchronous and task overloads word some errors differently,
 * so the expected texts are given separately for each.
 */
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using static Brisle.Tests.Kit.Services.Common.ServiceResults;

namespace Brisle.Tests.Kit.Services.Common;

public class ServiceUtilsTests
{
    /// <summary>
    /// Starts the message for headers that match no table key. The category, a bar and the header
    /// message follow, so a missing category leaves "|msg only" after it.
    /// </summary>
    private const string Unrecognized = "Error unrecognized: ";
    private const string NoHeaders = "Error occured, but no error headers were provided.";

    /// <summary>
    /// Builds a failed result from its name, so the theory rows hold only names and expected
    /// values. An unknown name throws, which keeps a mistyped row from testing something else.
    /// </summary>
    private static ServiceClientResult<string> Case(string name) => name switch
    {
        "prefix key first" => Failed<string>(403, "pbr.auth.Expired", "m"),
        "key in the message" => Failed<string>(404, "svc", "user NotFound"),
        "message only" => Failed<string>(400, null, "msg only"),
        "case differs" => Failed<string>(403, "PBR.AUTH.EXPIRED", "m"),
        "no headers" => Failed<string>(500, null, null),
        "empty headers" => Failed<string>(500, "", ""),
        "network problem" => Failed<string>(0, "other", "m", WebError.NoInternet),
        "no response" => Unanswered<string>(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // case, synchronous error and message, task error and message
    public static TheoryData<string, SampleError, string, SampleError, string> ErrorCases => new()
    {
        { "prefix key first", SampleError.Prefix, "m", SampleError.Prefix, "m" },
        { "key in the message", SampleError.NotFound, "user NotFound", SampleError.NotFound, "user NotFound" },
        { "message only", SampleError.Unknown, "msg only", SampleError.Unknown, Unrecognized + "|msg only" },
        { "case differs", SampleError.Unknown, "m", SampleError.Unknown, Unrecognized + "PBR.AUTH.EXPIRED|m" },
        { "no headers", SampleError.Internal, "Web request error.", SampleError.Internal, NoHeaders },
        { "empty headers", SampleError.Internal, "Web request error.", SampleError.Internal, NoHeaders },
        { "network problem", SampleError.Internal, "Web request error.", SampleError.Unknown, Unrecognized + "other|m" },
        { "no response", SampleError.Internal, "No response.", SampleError.Internal, "No response." },
    };

    /// <summary>
    /// A key matches when the category or the message contains it, with case respected, and the
    /// first match in table order wins: "pbr.auth.Expired" contains "pbr.auth", which Table lists
    /// first, so the error is Prefix and not Whole. Without a match the synchronous form gives the
    /// bare header message, while the task form puts the category and message behind the
    /// Unrecognized text. For a network problem the synchronous form ignores the headers and
    /// reports Internal, but the task form still reads them and reports Unknown.
    /// </summary>
    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void ErrorsAreNamedByTheFirstTableKeyTheirHeadersContain(string name, SampleError syncError, string syncMessage,
        SampleError taskError, string taskMessage)
    {
        ServiceClientResult<string> content = Case(name);

        // The success callback throws, so a failure mistaken for a success cannot go unnoticed.
        ErrorInfo<SampleError> sync = ServiceUtils.ExtractResponse(content, Table, SampleError.Unknown, SampleError.Internal,
            _ => throw new InvalidOperationException("not a success"), (ErrorInfo<SampleError> e) => e);
        Assert.Equal((syncError, syncMessage), (sync.Error, sync.Message));

        Result<string, SampleError> task = Ended.ValueOf(ServiceUtils.ExtractResponse(Task.FromResult(content), Table,
            SampleError.Unknown, SampleError.Internal, (string s) => s));
        Assert.Equal((taskError, taskMessage), (task.ErrorValue, task.ErrorInfo!.Message));

        // A named error stands for itself; the others keep the transport error behind them.
        if (taskError is SampleError.Prefix or SampleError.NotFound) Assert.Null(task.ErrorInfo.InnerError);
        else Assert.Same(content.ErrorInfo, task.ErrorInfo.InnerError);
    }

    [Fact]
    public void SuccessesGoThroughTheConverterAndAThrowingConverterIsAnError()
    {
        // One successful result serves the whole test; only the converter changes between the
        // calls.
        ServiceClientResult<string> ok = Ok("{\"v\":1}");
        var boom = new FormatException("bad");
        Func<string, string> throwing = _ => throw boom;

        Assert.Equal("{\"v\":1}!", ServiceUtils.ExtractResponse(ok, Table, SampleError.Unknown, SampleError.Internal, s => s + "!", _ => "error"));
        // The converter's exception does not escape. It reaches the error callback as the unknown
        // error, with the same exception object attached.
        ErrorInfo<SampleError> sync = ServiceUtils.ExtractResponse<string, SampleError, ErrorInfo<SampleError>>(ok, Table,
            SampleError.Unknown, SampleError.Internal, _ => throw boom, e => e);
        Assert.Equal((SampleError.Unknown, "Unexpected response.", (Exception)boom), (sync.Error, sync.Message, sync.Exception!));

        (ErrorInfo info, bool retryable) = ServiceUtils.ExtractResponse<string, (ErrorInfo, bool)>(ok, _ => throw boom, (e, r) => (e, r));
        // Without a table there is no typed code to report, so Error is null, and a converter that
        // threw is not marked as worth a retry.
        Assert.Equal((null, "Unexpected response.", false), (info.Error, info.Message, retryable));

        // The task form also turns the exception into an error value instead of a faulted task,
        // but under a message of its own.
        Result<string, SampleError> task = Ended.ValueOf(ServiceUtils.ExtractResponse(Task.FromResult(ok), SampleError.Unknown, SampleError.Internal, throwing));
        Assert.Equal((SampleError.Unknown, "An exception occured while parsing the response.", (Exception)boom),
            (task.ErrorValue, task.ErrorInfo!.Message, task.ErrorInfo.Exception!));
        Assert.Equal("{\"v\":1}", Ended.ValueOf(ServiceUtils.ExtractResponse(Task.FromResult(ok), SampleError.Unknown, SampleError.Internal, (string s) => s)).SuccessValue);
    }

    [Fact]
    public void WithoutATableAnErrorKeepsItsOwnInfoAndRetryVerdict()
    {
        // The category and the retry flag are both set, so the test can show which of them
        // survives when no table is given.
        ServiceClientResult<string> failed = Failed<string>(503, "pbr.Busy", "later", retryable: true);
        (ErrorInfo info, bool retryable) = ServiceUtils.ExtractResponse<string, (ErrorInfo, bool)>(failed, s => (null!, false), (e, r) => (e, r));
        // The error callback gets the very ErrorInfo of the failed call, not a copy, whether or
        // not it also takes the retry flag.
        Assert.Same(failed.ErrorInfo, info);
        Assert.True(retryable);
        Assert.Same(failed.ErrorInfo, ServiceUtils.ExtractResponse<string, ErrorInfo>(failed, _ => null!, e => e));

        // The task form makes a new Internal error with a fixed message. The header text "later"
        // is not in that message; the details are reached only through InnerError.
        Result<string, SampleError> task = Ended.ValueOf(ServiceUtils.ExtractResponse(Task.FromResult(failed), SampleError.Unknown, SampleError.Internal, (string s) => s));
        Assert.Equal((SampleError.Internal, "ExtractResponse antecedent was not successful."), (task.ErrorValue, task.ErrorInfo!.Message));
        Assert.Same(failed.ErrorInfo, task.ErrorInfo.InnerError);
    }

    /// <summary>
    /// Both ExtractResponse overloads share one text and both CheckIfResponseSuccessful overloads
    /// another, so each row needs only two expected messages for four calls.
    /// </summary>
    [Theory]
    [InlineData(true, "ExtractResponse antecedent was canceled.", "CheckIfResponseSuccessful antecedent was canceled.")]
    [InlineData(false, "ExtractResponse antecedent was faulted.", "CheckIfResponseSuccessful antecedent was faulted.")]
    public void CanceledAndFaultedServiceTasksBecomeInternalErrors(bool canceled, string extractText, string checkText)
    {
        var fault = new InvalidOperationException("broke");
        // Task.FromCanceled accepts only a token that is already canceled, hence the true.
        Task<ServiceClientResult<Dictionary<string, object>>> ended = canceled
            ? Task.FromCanceled<ServiceClientResult<Dictionary<string, object>>>(new CancellationToken(true))
            : Task.FromException<ServiceClientResult<Dictionary<string, object>>>(fault);
        // The extracting overloads return results that also carry a value. Holding them all as
        // Result<SampleError> lets one loop check the four calls.
        var results = new Result<SampleError>[]
        {
            Ended.ValueOf(ServiceUtils.ExtractResponse(ended, Table, SampleError.Unknown, SampleError.Internal, d => d)),
            Ended.ValueOf(ServiceUtils.ExtractResponse(ended, SampleError.Unknown, SampleError.Internal, d => d)),
            Ended.ValueOf(ServiceUtils.CheckIfResponseSuccessful(ended, SampleError.Unknown, SampleError.Internal)),
            Ended.ValueOf(ServiceUtils.CheckIfResponseSuccessful(ended, Table, SampleError.Unknown, SampleError.Internal)),
        };
        // The order must follow the results array, because the loop pairs the two by index.
        string[] texts = { extractText, extractText, checkText, checkText };
        for (int i = 0; i < results.Length; i++)
        {
            Assert.Equal((SampleError.Internal, texts[i]), (results[i].ErrorValue, results[i].ErrorInfo!.Message));
            // Cancellation leaves no exception behind, while a fault must come through as the same
            // object and not wrapped in an AggregateException.
            Assert.Same(canceled ? null : fault, results[i].ErrorInfo!.Exception);
        }
    }

    // body, expected error (null: success), message
    public static TheoryData<string, SampleError?, string?> Bodies => new()
    {
        { "{\"status\":0}", null, null },
        { "{\"status_code\":0}", null, null },
        { "{\"status\":0,\"status_code\":5}", null, null },
        { "{}", SampleError.Internal, "Unable to parse status/status_code from response data." },
        { "{\"status\":3,\"error\":{\"code\":3,\"message\":\"m\"}}", SampleError.Three, "m" },
        { "{\"status\":3,\"error\":{\"code\":-3,\"message\":\"m\"}}", SampleError.Three, "m" },
        { "{\"status\":3,\"error\":{\"code\":7,\"message\":\"m\"}}", SampleError.Unknown, "[Unknown Error Code: -7] m" },
        { "{\"status\":1,\"error_data\":{\"code\":104,\"message\":\"nf\"}}", SampleError.NotFound, "nf" },
        { "{\"status\":1,\"error\":\"text\",\"error_data\":{\"code\":104,\"message\":\"nf\"}}", SampleError.NotFound, "nf" },
        { "{\"status\":1}", SampleError.Internal, "Unable to parse error info" },
        { "{\"status\":1,\"error\":{\"code\":3}}", SampleError.Internal, "Unable to parse error info" },
        { "{\"status\":1,\"error\":{\"code\":3,\"message\":5}}", SampleError.Internal, "Unable to parse error info" },
    };

    /// <summary>
    /// A status of 0 is a success, and "status" goes before "status_code": 0 with 5 still succeeds.
    /// Otherwise the code comes from "error", or from "error_data" when "error" is missing or not
    /// an object. Codes are made negative to fit the enumeration, so 3 and -3 both give Three,
    /// while 7 becomes -7, which SampleError lacks, and so gives Unknown with the number in the
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void TheBodyStatusDecidesAndItsErrorObjectNamesTheError(string body, SampleError? error, string? message)
    {
        // The cast holds because each body in the rows is a JSON object at its root.
        var dict = (Dictionary<string, object>)Json.Deserialize(body)!;
        Result<SampleError> result = Ended.ValueOf(ServiceUtils.CheckIfResponseSuccessful(Task.FromResult(Ok(dict, body)),
            SampleError.Unknown, SampleError.Internal));
        Assert.Equal(error == null, result.IsSuccessful);
        if (error == null) return;
        Assert.Equal((error.Value, message), (result.ErrorValue, result.ErrorInfo!.Message));
        // Only an error object that cannot be read leaves an exception. A missing status is also
        // Internal, but has none.
        Assert.Equal(message == "Unable to parse error info", result.ErrorInfo.Exception != null);
    }

    [Fact]
    public void AFailedCallIsAnInternalErrorBeforeAnyBodyIsRead()
    {
        // The failed result carries no dictionary, so the error has to come from the call itself,
        // and its info is kept as the inner error.
        ServiceClientResult<Dictionary<string, object>> failed = Failed<Dictionary<string, object>>(500, null, null);
        Result<SampleError> result = Ended.ValueOf(ServiceUtils.CheckIfResponseSuccessful(Task.FromResult(failed), SampleError.Unknown, SampleError.Internal));
        Assert.Equal(SampleError.Internal, result.ErrorValue);
        Assert.Same(failed.ErrorInfo, result.ErrorInfo!.InnerError);
    }

    [Fact]
    public void ErrorObjectsNeedAnEnumerationAndAnObject()
    {
        var dict = new Dictionary<string, object> { ["error"] = new Dictionary<string, object> { ["code"] = 1L, ["message"] = "m" } };
        // A string as TError compiles, so the check happens at run time. ArgumentException adds
        // the parameter name in brackets to its message, and the split at " (" leaves only the
        // text before it.
        Assert.Equal("TError must be an enum", Assert.Throws<ArgumentException>(() => ServiceUtils.GetErrorInfo(dict, "unknown")).Message.Split(" (")[0]);
        // Here "error" is a number instead of an object and "error_data" is absent, so neither key
        // can supply the error.
        var none = new Dictionary<string, object> { ["error"] = 5L };
        Assert.StartsWith("The given dictionary does not have valid values for neither key \"error\" nor \"error_data\"",
            Assert.Throws<ArgumentException>(() => ServiceUtils.GetErrorInfo(none, SampleError.Unknown)).Message);
    }

    // case, expected error (null: success), message
    public static TheoryData<string, SampleError?, string?> HeaderChecks => new()
    {
        { "success", null, null },
        { "success with error headers", SampleError.Prefix, "flagged" },
        { "error without headers", SampleError.Internal, NoHeaders },
        { "error with unknown headers", SampleError.Unknown, Unrecognized + "svc.Odd|odd" },
        { "no response", SampleError.Internal, "No response." },
    };

    /// <summary>
    /// With a table the headers decide even for a status of 200: "pbr.auth.Expired" turns that
    /// success into Prefix. The body plays no part, so "{}" passes here although the body check
    /// refuses it for having no status.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeaderChecks))]
    public void CheckingByHeadersTakesASuccessWithErrorHeadersAsAnError(string name, SampleError? error, string? message)
    {
        // Ok builds its response with empty headers, so the success that carries error headers is
        // put together by hand.
        ServiceClientResult<string> content = name switch
        {
            "success" => Ok("{}"),
            "success with error headers" => new ServiceClientResult<string>("{}", null, new BasicWebResponse(200, "{}", null, Headers("pbr.auth.Expired", "flagged"))),
            "error without headers" => Failed<string>(404, null, null),
            "error with unknown headers" => Failed<string>(404, "svc.Odd", "odd"),
            _ => Unanswered<string>(),
        };
        Result<SampleError> result = Ended.ValueOf(ServiceUtils.CheckIfResponseSuccessful(Task.FromResult(content), Table, SampleError.Unknown, SampleError.Internal));
        Assert.Equal(error == null, result.IsSuccessful);
        if (error != null) Assert.Equal((error.Value, message), (result.ErrorValue, result.ErrorInfo!.Message));
    }

    /// <summary>
    /// The status is 0 in each row, so the verdict can only come from the WebError inside the inner
    /// error.
    /// </summary>
    [Theory]
    [InlineData(WebError.NetworkingError, true)]
    [InlineData(WebError.Timeout, true)]
    [InlineData(WebError.NoDns, true)]
    [InlineData(WebError.NoInternet, true)]
    [InlineData(WebError.Status, false)]
    [InlineData(WebError.UnknownError, false)]
    public void OnlyConnectionFailuresCountAsNetworkProblems(WebError web, bool expected)
    {
        Assert.Equal(expected, ServiceUtils.IsNetworkConnectionProblemOrInternetIsUnreachable(Failed<string>(0, null, null, web).ErrorInfo));
        // An unanswered call is a transport timeout, but it has no inner web error to look at and
        // so does not count.
        Assert.False(ServiceUtils.IsNetworkConnectionProblemOrInternetIsUnreachable(Unanswered<string>().ErrorInfo));
    }

    [Fact]
    public void DiscardingMarksTheErrorLookedAtAndIgnoringOnlyAfterACompletion()
    {
        ServiceClientResult<string> discarded = Failed<string>(500, null, null);
        ServiceClientResult<string> ignored = Failed<string>(500, null, null);
        var pending = new TaskCompletionSource<ServiceClientResult<string>>();
        // Attached while the call is still pending, so the error can be marked only once the
        // result arrives.
        ServiceUtils.DiscardErrors(pending.Task);
        ServiceUtils.IgnoreErrors(Task.FromResult(ignored));
        // A canceled task has no result to mark, and the next call has no task at all. Both must
        // be accepted without an exception.
        ServiceUtils.IgnoreErrors(Task.FromCanceled<ServiceClientResult<string>>(new CancellationToken(true)));
        ServiceUtils.DiscardErrors<ServiceClientResult<string>>(null);
        Assert.False(discarded.IsErrorChecked);
        pending.SetResult(discarded);
        // Read straight after SetResult with no wait, so the marking has to run as part of the
        // completion and not later on another thread.
        Assert.True(discarded.IsErrorChecked);
        Assert.True(ignored.IsErrorChecked);
    }
}
