/*
 * Looks up the game accounts for a set of ids with one batch request. Run checks the arguments,
 * freezes the set into an array and sends one GET per id; Collect then turns the outcome into a
 * result, and Entry unwraps each reply. Replies carry no id of their own here, so the array's
 * order is what ties an account to its id. Ids without an account are simply missing from the
 * returned dictionary.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

/// <summary>Game accounts of several social-network accounts in one batch call; entry i answers the i-th id.</summary>
internal static class IdentityBatchLookup
{
    public static Task<Result<ReadOnlyDictionary<Wid, GameAccount>, IdentityServiceError>> Run(ServiceClientBase? client, string? appId, HashSet<Wid>? wids)
    {
        var checks = new MultiPreconditions();
        // Both checks run before the outcome is read, and the null-forgiving marks further down
        // rely on them.
        checks.NotNull(wids, "facebookWids");
        checks.HasUserOrInternalAuth(client);
        if (!checks.IsSuccessful) return IdentityServiceUtils.PreconditionFailure<ReadOnlyDictionary<Wid, GameAccount>>(checks.ErrorMessage);
        // The snapshot fixes the order shared by requests and Collect, even if the caller changes
        // the set while the call is running.
        Wid[] ids = wids!.ToArray();
        PbrBatchRequest[] requests = ids.Select(id => new PbrBatchRequest(WebMethod.Get,
            string.Format(CultureInfo.InvariantCulture, IdentityService.FacebookBatchPath, appId, id.ToString()), null, null)).ToArray();
        // The continuation has no status filter, so it runs for success, fault and cancellation
        // alike and Collect has to tell them apart.
        return ServiceClientBaseUtils.BatchRaw(client!, requests).ContinueWith(t => Collect(t, ids),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static Result<ReadOnlyDictionary<Wid, GameAccount>, IdentityServiceError> Collect(
        Task<Result<ReadOnlyCollection<JsonReader>, PbrBatchError>> task, Wid[] ids)
    {
        // The batch call faults when it got no answer at all; the look-up still ends as an error value.
        if (task.IsCanceled) return IdentityServiceUtils.Error<ReadOnlyDictionary<Wid, GameAccount>>(0, IdentityServiceErrorCategory.Unknown, IdentityServiceUtils.CanceledMessage);
        // Cancellation and faults must be handled before task.Result is read, because reading it
        // would throw in either case.
        if (task.IsFaulted)
            return IdentityServiceUtils.Error<ReadOnlyDictionary<Wid, GameAccount>>(0, IdentityServiceErrorCategory.Unknown, IdentityServiceUtils.FaultedMessage, task.Exception);
        Result<ReadOnlyCollection<JsonReader>, PbrBatchError> batch = task.Result;
        if (!batch.IsSuccessful)
        {
            PbrBatchError error = batch.ErrorValue;
            // Status, category and text are folded into one message, as in "503 - category -
            // text"; the error code is 1 here and 0 for the other failures in this method.
            string message = string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2}", error.HttpCode, error.Category, error.Message);
            return IdentityServiceUtils.Error<ReadOnlyDictionary<Wid, GameAccount>>(1, IdentityServiceErrorCategory.Unknown, message);
        }
        var accounts = new Dictionary<Wid, GameAccount>();
        try
        {
            ReadOnlyCollection<JsonReader> replies = batch.SuccessValue;
            // Stops at the shorter list: with three ids and two replies, the third id gets no
            // account.
            for (int i = 0; i < replies.Count && i < ids.Length; i++)
            {
                // A null entry is skipped without affecting the others, whereas an exception from
                // any entry discards the accounts gathered so far and fails the whole look-up.
                if (Entry(replies[i]) is { } account) accounts[ids[i]] = account;
            }
        }
        catch (Exception e)
        {
            return IdentityServiceUtils.Error<ReadOnlyDictionary<Wid, GameAccount>>(0, IdentityServiceErrorCategory.Unknown, IdentityServiceUtils.ParseFailedMessage, e);
        }
        return Result<ReadOnlyDictionary<Wid, GameAccount>, IdentityServiceError>.Success(new ReadOnlyDictionary<Wid, GameAccount>(accounts));
    }

    /// <summary>The account of a successful entry's "payload" envelope; none for a failed one.</summary>
    private static GameAccount? Entry(JsonReader reader)
    {
        if (!reader.ReadObjectStart()) return null;
        GameAccount? account = null;
        while (reader.ReadKey() is JsonString key)
        {
            if (!key.Equals("payload"))
            {
                reader.IgnoreObject();
                continue;
            }
            var envelope = WelkorServiceResponse<GameAccount?, IdentityServiceError?>.Parse(reader,
                static r => r == null ? null : GameAccount.Parse(r), static r => r == null ? null : IdentityServiceError.Parse(r));
            if (envelope == null) reader.IgnoreObject();
            // An error envelope becomes null here, so its details do not reach the caller.
            account = envelope?.Result.Match(static a => a, static _ => null);
        }
        return account;
    }
}
