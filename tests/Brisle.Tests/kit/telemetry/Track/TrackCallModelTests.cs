using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

public class TrackCallModelTests
{
    [Fact]
    public void TheKindTableHoldsEveryKindInIdOrderAndAnswersUnknownForOtherTypes()
    {
        Assert.Equal(33, TrackApi.TrackApis.Count);
        Assert.Equal(Enumerable.Range(0, 33), TrackApi.TrackApis.Select(a => (int)a.Id));
        Assert.Same(TrackApi.LogPreinstallSendkey, TrackApi.TrackApiByType("preinstallSendkey"));
        Assert.Same(TrackApi.LogPreInstall, TrackApi.TrackApiByType("preInstall"));
        Assert.Equal(30, TrackApi.TrackApiByType("versionTracker").Id);
        Assert.Same(TrackApi.Unknown, TrackApi.TrackApiByType("preinstallSendKey"));
        Assert.Same(TrackApi.Unknown, TrackApi.TrackApiByType(null));
    }

    [Fact]
    public void TaxonomiesCompareAllFiveLevelsAndListOnlyTheSetOnes()
    {
        var a = new Taxonomy("k", null, "c", null, "g");
        Assert.Equal("Kingdom = k, Class = c, Genus = g", a.ToString());
        Assert.Equal(new Taxonomy("k", null, "c", null, "g"), a);
        Assert.Equal(new Taxonomy("k", null, "c", null, "g").GetHashCode(), a.GetHashCode());
        Assert.NotEqual(new Taxonomy("k", null, "c", "g", null), a);
        Assert.NotEqual(new Taxonomy("K", null, "c", null, "g"), a);
    }

    [Theory]
    [InlineData("installSendKey", true)]
    [InlineData("demographic", true)]
    [InlineData("session", true)]
    [InlineData("milestone", true)]
    [InlineData("uninstall", true)]
    [InlineData("payment", true)]
    [InlineData("socialNetworkTransition", true)]
    [InlineData("level", true)]
    [InlineData("language", true)]
    [InlineData("install", true)]
    [InlineData("economy", true)]
    [InlineData("count", false)]
    [InlineData("associate", false)]
    [InlineData("preinstallSendkey", false)]
    public void HighPriorityKinds(string type, bool high) =>
        Assert.Equal(high, TrackPackage.IsHighPriorityTrackCall(new JsonTrackCallFactory().FromString("", type, TrackCallTag.None)));

    [Fact]
    public void ACallRefusesMemberTextThatDoesNotStartAtAKey()
    {
        var call = new JsonTrackCall(new JsonFragment("[1]", false), "count", TrackCallTag.HeartbeatStat);
        Assert.Equal("", call.SerializeData());
        Assert.Equal("", call.TrackType);
        Assert.Equal(TrackCallTag.None, call.Tag);

        var sent = new JsonTrackCallFactory().FromString("\"a\":1", "count", "", 3, TrackCallTag.None);
        Assert.Null(sent.BatchUuid);
        Assert.Equal(-1, sent.BatchIndex);
        Assert.Equal("count", sent.TrackType);
    }

    [Fact]
    public void TheFactoryBuildsACallOfItsKindOrNothingWhenTheWriterRefuses()
    {
        var factory = new JsonTrackCallFactory();
        TrackCallBase? level = factory.CreateLevelTrack(3, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal("level", level!.TrackType);
        Assert.Equal("\"level\":3,\"clientDeviceTs\":1767323045", level.SerializeData());
        Assert.Null(factory.CreateMilestoneTrack("", "v", null));
        TrackCallBase? whole = factory.CreateEconomyTrack(2L, "coins", 3L, null, null, null, null, null, null, null, null, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal("\"amount1\":2,\"currency1\":\"coins\",\"clientDeviceTs\":1767323045,\"totalAmount\":3", whole!.SerializeData());
    }
}
