/*
 * Tests the lookup of game accounts for several Facebook ids, which IdentityService sends as one
 * batch. Each test sets the fake server's answers first and then calls Lookup, which gives the
 * client a session, starts the request and steps the harness until the task ends. The tests
 * separate entries that fail inside a good batch from a batch that fails as a whole.
 */
using Brisle.Fakes;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Tests.Kit.Services.Identity;

[Collection("KitStatics")]
public class IdentityBatchLookupTests
{
    /// <summary>
    /// The session has to be set before the service is called. Each call sends a new request, so
    /// the answers must be in place beforehand.
    /// </summary>
    private static Result<System.Collections.ObjectModel.ReadOnlyDictionary<Wid, GameAccount>, IdentityServiceError> Lookup(ServiceHarness harness, params long[] ids)
    {
        harness.Run(c => c.SetSession(harness.Session()));
        var task = harness.Run(c => new IdentityService(c).GameAccountFromFacebookWid(new HashSet<Wid>(ids.Select(i => new Wid(i)))));
        harness.StepUntil(task);
        return task.Done();
    }

    [Fact]
    public void SuccessfulEntriesAreKeptAndFailedOnesSkipped()
    {
        using var harness = new ServiceHarness();
        harness.Fake.On("GET", "wis/v2/app/app-7/facebook_users/9/game_account")
            .Default(FakeAnswer.Envelope(200, "{\"app_id\":7,\"player_id\":\"90\",\"active\":true}"));
        harness.Fake.On("GET", "wis/v2/app/app-7/facebook_users/10/game_account")
            .Default(FakeAnswer.Envelope(404, null, "{\"code\":404,\"category\":\"wis.account.accountNotFound\",\"message\":\"none\"}"));
        // This entry is valid JSON but no envelope. Like the 404 of id 10, it must be left out
        // without failing the whole lookup.
        harness.Fake.On("GET", "wis/v2/app/app-7/facebook_users/11/game_account").Default(FakeAnswer.Json("\"not an envelope\""));

        var result = Lookup(harness, 9, 10, 11);

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(new[] { new Wid(9) }, result.SuccessValue.Keys);
        Assert.Equal(new GameAccount(true, 7, null, new Pid(90)) { Logins = null }, result.SuccessValue[new Wid(9)]);
        // All three ids were asked for, in this order, so the missing accounts were skipped
        // because of their answers.
        Assert.Equal(new[] { "/wis/v2/app/app-7/facebook_users/9/game_account", "/wis/v2/app/app-7/facebook_users/10/game_account",
            "/wis/v2/app/app-7/facebook_users/11/game_account" }, harness.Fake.Requests.Where(r => r.InBatch).Select(r => r.Path));
    }

    [Fact]
    public void AFailedBatchNamesItsStatusCategoryAndMessage()
    {
        using var harness = new ServiceHarness();
        // The batch request itself fails here, and the message joins its status and two headers
        // into "503 - busy - later".
        harness.Fake.On("POST", "_batch").Default(FakeAnswer.Error(503, null, null).WithHeader("Error-Category", "busy").WithHeader("Error-Message", "later"));
        Assert.Equal(new IdentityServiceError(1, IdentityServiceErrorCategory.Unknown, "503 - busy - later", null), Lookup(harness, 9).ErrorValue);
    }

    [Fact]
    public void ADroppedBatchIsAnErrorValueToo()
    {
        using var harness = new ServiceHarness();
        harness.Fake.On("POST", "_batch").Default(FakeAnswer.Json("{}").With(FakeFault.Abort));
        // No answer arrives, so the code is 0, not the 1 of an answered failure. Lookup runs once
        // for each value compared.
        Assert.Equal((0, IdentityServiceErrorCategory.Unknown), (Lookup(harness, 9).ErrorValue.Code, Lookup(harness, 9).ErrorValue.Category));
    }
}
