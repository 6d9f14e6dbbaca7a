/*
 * Runs batched service calls against the harness's fake server and checks both what goes out and
 * what comes back. The first test builds a batch body directly. The others go through Batch, which
 * calls BatchRaw on the harness's client and returns a task, and they read its outcome through
 * Ended. Where an answer is expected, the route is set on the fake first, the call is started
 * next, and StepUntil then drives the engine until the task ends.
 */
using Brisle.Fakes;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using System.Collections.ObjectModel;

namespace Brisle.Tests.Kit.Services.Common;

[Collection("KitStatics")]
public sealed class BatchRawTests : IDisposable
{
    private readonly ServiceHarness h = new();

    public void Dispose() => h.Dispose();

    private Task<Result<ReadOnlyCollection<JsonReader>, PbrBatchError>> Batch(params PbrBatchRequest[] requests) =>
        h.Run(c => ServiceClientBaseUtils.BatchRaw(c, requests));

    [Fact]
    public void TheBodyListsEachRequestWithItsPayloadSplicedInAsJson()
    {
        string body = ServiceClientBaseUtils.BatchBody(new[]
        {
            new PbrBatchRequest(WebMethod.Get, "wis/a?x=1", null, null),
            new PbrBatchRequest(WebMethod.Delete, "b", "{\"k\": [1, 2]}", new Dictionary<string, string> { ["h"] = "v\"q" }),
        });
        // The payload's space in "[1, 2]" is gone here, so the payload is parsed and written
        // again, not pasted as text. Null payloads and headers leave out their keys altogether.
        Assert.Equal("{\"requests\":[{\"method\":\"GET\",\"url\":\"wis/a?x=1\"},"
            + "{\"method\":\"DELETE\",\"url\":\"b\",\"payload\":{\"k\":[1,2]},\"headers\":{\"h\":\"v\\\"q\"}}]}", body);
    }

    [Fact]
    public void TwoRequestsGiveTwoReadersInOrderAtTheFake()
    {
        h.Fake.On("GET", "/one").Default(FakeAnswer.Json("{\"n\":1}"));
        h.Fake.On("POST", "/two").Default(FakeAnswer.Json("{\"n\":2}"));
        // The session supplies the "token tok-1" that the outer request must carry below.
        h.Run(c => c.SetSession(h.Session()));
        var task = Batch(new PbrBatchRequest(WebMethod.Get, "one", null, null),
            new PbrBatchRequest(WebMethod.Post, "two", "{\"q\":true}", new Dictionary<string, string> { ["x-h"] = "1" }));
        h.StepUntil(task);

        Result<ReadOnlyCollection<JsonReader>, PbrBatchError> result = Ended.ValueOf(task);
        // Numbers read back as doubles, hence 1.0 and 2.0. Each reader holds a whole reply, with
        // the route's own JSON under "payload".
        Assert.Equal(new object[] { 1.0, 2.0 }, result.SuccessValue.Select(r =>
            ((Dictionary<string, object>)((Dictionary<string, object>)r.ReadObject()!)["payload"])["n"]));
        // The fake records the outer POST and the requests inside it, so InBatch tells them apart.
        FakeRequest batch = h.Fake.Requests.Single(r => !r.InBatch);
        Assert.Equal(("POST", "/_batch", "token tok-1"), (batch.Method, batch.Path, batch.Header("Authorization")));
        FakeRequest two = h.Fake.Requests.Single(r => r.Path == "/two");
        Assert.Equal(("{\"q\":true}", "1"), (two.BodyText, two.Header("x-h")));
    }

    /// <summary>
    /// Any JSON value counts as a reply, so an object, an array and a number give 3. A missing or
    /// null "responses" means an empty success, not an error.
    /// </summary>
    [Theory]
    [InlineData("{\"other\":[1],\"responses\":[{\"a\":1},[2],3]}", 3)]
    [InlineData("{\"other\":{}}", 0)]
    [InlineData("{\"responses\":null}", 0)]
    [InlineData("{\"responses\":[]}", 0)]
    public void RepliesAreTheElementsOfResponses(string answer, int count)
    {
        h.Fake.On("POST", "/_batch").Default(FakeAnswer.Json(answer));
        var task = Batch(new PbrBatchRequest(WebMethod.Get, "a", null, null));
        h.StepUntil(task);
        Assert.Equal(count, Ended.ValueOf(task).SuccessValue.Count);
    }

    [Fact]
    public void AFailedBatchCarriesItsStatusAndErrorHeaders()
    {
        h.Fake.On("POST", "/_batch").Default(FakeAnswer.Error(500).WithHeader("Error-Category", "pbr.batch").WithHeader("Error-Message", "too many"));
        var task = Batch(new PbrBatchRequest(WebMethod.Get, "a", null, null));
        h.StepUntil(task);
        Assert.Equal(new PbrBatchError(500, "pbr.batch", "too many"), Ended.ValueOf(task).ErrorValue);
    }

    [Fact]
    public void ABatchWithoutAnyResponseFaults()
    {
        h.Fake.On("POST", "/_batch").Default(FakeAnswer.Json("{}").With(FakeFault.Hold));
        var task = Batch(new PbrBatchRequest(WebMethod.Get, "a", null, null));
        // Waiting for the request to arrive first makes sure the fault comes from a held answer,
        // not from a call that was never sent.
        Assert.True(h.Fake.WaitForRequests(1, TimeSpan.FromSeconds(10)));
        h.StepUntil(task, 1f);
        Assert.IsType<InvalidOperationException>(Ended.FaultOf(task));
        // Released only after the fault is read, so the late answer cannot complete the task
        // first.
        h.Fake.ReleaseHeld();
    }

    [Fact]
    public void APayloadThatIsNotJsonFaultsTheTaskInsteadOfThrowing()
    {
        var task = Batch(new PbrBatchRequest(WebMethod.Post, "a", "{not json", null));
        Assert.IsType<ArgumentException>(Ended.FaultOf(task));
        // The payload is refused before anything is sent, so not even the outer request reaches
        // the fake.
        Assert.Empty(h.Fake.Requests);
    }
}
