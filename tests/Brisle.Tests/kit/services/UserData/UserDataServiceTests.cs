/*
 * Checks how user data queries turn a client's reply into a UserDataQueryResult, with no network
 * involved. Each query test gives a RecordingServiceClient a scripted Answer, wraps it in a new
 * UserDataService and awaits one query, so the scripted reply is what decides the outcome. Two
 * further tests need no client: one counts the operations by reflection, the other builds a result
 * directly.
 */
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.UserData;

namespace Brisle.Tests.Kit.Services.UserData;

public class UserDataServiceTests
{
    private static readonly ServicesSettings Settings = new(UserDataBodies.AppId, "http://127.0.0.1:1/", 10, 512);

    [Fact]
    public void EveryQueryOperationHasARow()
    {
        // Reflection counts overloads separately, so a new query method changes this number and
        // also needs its own row with a distinct Path.
        int operations = typeof(UserDataServiceBase).GetMethods().Count(m => m.ReturnType == typeof(Task<UserDataQueryResult>));
        Assert.Equal(29, operations);
        Assert.Equal(29, UserDataBodies.Rows.Select(r => r.Path).Distinct().Count());
    }

    [Fact]
    public async Task ResultsAreTheWholeReplyObject()
    {
        var client = new RecordingServiceClient(Settings)
        {
            Answer = _ => Task.FromResult(new ServiceClientResult<string>("{\"42\":{\"5001\":{\"gdpr_request_status.status\":\"suspend\"}},\"status\":3}", null, null)),
        };
        UserDataQueryResult result = await new UserDataService(client, Settings).GetLevel(Snid.Facebook, new Wid(42), false);
        Assert.True(result.IsSuccessful);
        // The parsed number must be a long: a boxed int 3 would not equal 3L.
        Assert.Equal(3L, result.Results!["status"]);
        // The dotted name is one flat key, not a path into nested objects.
        Assert.Equal("suspend", ((Dictionary<string, object>)((Dictionary<string, object>)result.Results["42"])["5001"])["gdpr_request_status.status"]);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("<html>")]
    public async Task AnyClientFailureIsTheInternalErrorResultWithTheClientsErrorInside(string text)
    {
        var client = new RecordingServiceClient(Settings) { Answer = _ => Task.FromResult(new ServiceClientResult<string>(text, null, null)) };
        UserDataQueryResult notAnObject = await new UserDataService(client, Settings).GetVisit(Snid.Facebook, new Wid(1), false);
        // Replacing Answer moves the same client from an unusable reply to a transport failure;
        // both must give the same outer error.
        client.Answer = _ => Task.FromResult(RecordingServiceClient.Failed(TransportError.Timeout));
        UserDataQueryResult failed = await new UserDataService(client, Settings).GetVisit(Snid.Facebook, new Wid(1), false);
        foreach (UserDataQueryResult result in new[] { notAnObject, failed })
        {
            Assert.False(result.IsSuccessful);
            Assert.Equal("Internal error.", result.ErrorInfo!.Message);
            Assert.Null(result.ErrorInfo.Exception);
            Assert.NotNull(result.ErrorInfo.InnerError);
        }
    }

    [Fact]
    public void ASuccessWithoutADictionaryHoldsAnEmptyOne()
    {
        // The cast gives the bare null a type, which selects the dictionary constructor.
        Assert.Empty(new UserDataQueryResult((Dictionary<string, object>?)null).Results!);
    }

    [Fact]
    public async Task AFaultedRequestFaultsTheQuery()
    {
        // The exception sits in the returned task, so it must surface on await and not become a
        // failed result.
        var client = new RecordingServiceClient(Settings) { Answer = _ => Task.FromException<ServiceClientResult<string>>(new IOException("gone")) };
        await Assert.ThrowsAsync<IOException>(() => new UserDataService(client, Settings).GetLevel(Snid.Facebook, new Wid(42), false));
    }
}
