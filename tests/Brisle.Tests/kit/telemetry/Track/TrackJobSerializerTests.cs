/*
 * Pins the text line in which a track call is stored: a JSON object with the call's members as one
 * string, then a comma, the track type and a version. One group of tests round-trips lines, reads
 * the older form without a version and checks that damaged lines yield no call. The other compares
 * the serializer's output with ReferenceLine, which builds the same line through the general JSON
 * writer, on chosen and on random texts. A change to the line format has to keep both groups in
 * step.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public class TrackJobSerializerTests
{
    private readonly TrackJobSerializer serializer = new(new JsonTrackCallFactory());

    private TrackCallBase? ReadLine(string line)
    {
        // The data part can hold commas of its own, while the type and version after it hold none,
        // so the last comma is the divider.
        int comma = line.LastIndexOf(',');
        return serializer.Deserialize(line[..comma], line[(comma + 1)..]);
    }

    [Fact]
    public void ALineHoldsTheMemberTextAsAStringThenTheTypeAndVersion()
    {
        // The factory takes bare members without the surrounding braces. The escaped quote inside
        // the value shows that the text is escaped a second time when it is stored as a string.
        TrackCallBase call = new JsonTrackCallFactory().FromString("\"counter\":\"a\\\"b\",\"value\":1", "count", TrackCallTag.None);
        Assert.Equal("{\"trackCall\":\"\\\"counter\\\":\\\"a\\\\\\\"b\\\",\\\"value\\\":1\"},count|v1", serializer.Serialize(call));

        call.BatchUuid = "u-1";
        call.BatchIndex = 7;
        // The two flags combine to 3, and the line carries that number.
        call.Tag = TrackCallTag.HeartbeatStat | TrackCallTag.ProcessedThroughBatchedTrackService;
        string line = serializer.Serialize(call);
        Assert.Equal("{\"trackCall\":\"\\\"counter\\\":\\\"a\\\\\\\"b\\\",\\\"value\\\":1\",\"bUuid\":\"u-1\",\"bIndex\":7,\"tag\":3},count|v1", line);

        TrackCallBase back = ReadLine(line)!;
        Assert.Equal(call.SerializeData(), back.SerializeData());
        Assert.Equal(("count", "u-1", 7, call.Tag), (back.TrackType, back.BatchUuid, back.BatchIndex, back.Tag));
    }

    [Fact]
    public void AnOlderLineIsTheMemberTextItselfAndStillTakesMoreMembers()
    {
        TrackCallBase call = ReadLine("\"counter\":\"a\",\"value\":1,count")!;
        // The older form has no place for batch data or a tag, so the call gets null, -1 and None.
        Assert.Equal(("count", null, -1, TrackCallTag.None), (call.TrackType, call.BatchUuid, call.BatchIndex, call.Tag));
        // The parsed text must remain usable as an open list of members: writing it into an object
        // and adding another has to produce the comma between them.
        var record = new Welkor.Core.JsonUtil.JsonFragment(false);
        record.ObjectBegin(0);
        record.Write(((JsonTrackCall)call).Json);
        record.Put("wtrackEvent", "count");
        record.ObjectEnd();
        Assert.Equal("{\"counter\":\"a\",\"value\":1,\"wtrackEvent\":\"count\"}", record.ToString());
    }

    /// <summary>
    /// Each row gives a name, the line, and the ending of the precondition message that must be
    /// reported; null there means that only the missing call is checked.
    /// </summary>
    public static TheoryData<string, string, string?> Rejected => new()
    {
        { "another version", "{\"trackCall\":\"\\\"a\\\":1\"},count|v2", "invalid serialization version; expected = v1, actual = v2" },
        { "three parts", "{\"trackCall\":\"\\\"a\\\":1\"},count|v1|x", "invalid additional attributes count; expected = 1 or 2, actual = 3" },
        { "torn by a kill", "{\"trackCall\":\"\\\"counter\\\":\\\"a\\\",\\\"val,count|v1", null },
        { "not an object", "[1,2],count|v1", "Json.Deserialize(v1/data) is Dictionary<string, object>" },
        { "malformed number", "{\"trackCall\":\"\\\"a\\\":1\",\"bUuid\":\"u\",\"bIndex\":1e999},count|v1", null },
        { "member text not JSON", "{\"trackCall\":\"\\\"a\\\":1,\\\"b\"},count|v1", null },
        { "older line, member text not JSON", "\"a\":1,\"b\",count", null },
        { "member text not starting at a key", "{\"trackCall\":\"1\"},count|v1", null },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void ADamagedLineYieldsNoCall(string why, string line, string? reported)
    {
        var failures = new List<string>();
        // The callback is static state that outlives the test, so the finally block switches it
        // off even when an assertion fails.
        Preconditions.EnablePreconditionFailCallback(failures.Add);
        try
        {
            Assert.True(ReadLine(line) == null, why);
            if (reported != null) Assert.Contains(failures, f => f.EndsWith(reported, StringComparison.Ordinal));
        }
        finally
        {
            Preconditions.DisablePreconditionFailCallback();
        }
    }

    // The line as the general writer makes it: the stored form that earlier releases wrote and read.
    private static string ReferenceLine(TrackCallBase call)
    {
        var fields = new Dictionary<string, object?> { ["trackCall"] = call.SerializeData() };
        // The batch id decides for both members: without it the index is left out too, whatever
        // its value. A tag of None is likewise omitted.
        if (call.BatchUuid != null)
        {
            fields["bUuid"] = call.BatchUuid;
            fields["bIndex"] = call.BatchIndex;
        }
        if (call.Tag != TrackCallTag.None) fields["tag"] = (int)call.Tag;
        return Welkor.Core.JsonUtil.Json.Serialize(fields) + "," + call.TrackType + "|v1";
    }

    /// <summary>
    /// The rows aim at places where a hand-made writer can differ: escapes, control characters, a
    /// surrogate pair, the largest index, a negative tag, and texts of 20000 and 9000 characters
    /// around an escaped quote.
    /// </summary>
    public static TheoryData<string, string, string?, int, TrackCallTag> Lines => new()
    {
        { "plain", "\"counter\":\"a\",\"value\":1", null, 0, TrackCallTag.None },
        { "empty", "", null, 0, TrackCallTag.None },
        { "quotes and backslashes", "\"k\":\"a\\\"b\\\\c\"", "u-\"1\\", 0, TrackCallTag.HeartbeatStat },
        { "controls", "\"k\":\"\b\f\n\r\t\u0001\u001f\u007f\"", "u", 12, TrackCallTag.ProcessedThroughBatchedTrackService },
        { "beyond ASCII", "\"k\":\"é€\U0001F600\uFFFF\"", "ü", int.MaxValue, (TrackCallTag)(-1) },
        { "many buffer pieces", "\"k\":\"" + new string('x', 20000) + "\\\"" + new string('é', 9000) + "\"", "u", 3, TrackCallTag.None },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void TheLineWriterWritesWhatTheGeneralWriterWrites(string row, string members, string? uuid, int index, TrackCallTag tag)
    {
        var factory = new JsonTrackCallFactory();
        TrackCallBase call = uuid == null ? factory.FromString(members, "count", tag) : factory.FromString(members, "count", uuid, index, tag);
        Assert.True(ReferenceLine(call) == serializer.Serialize(call), row);
    }

    [Fact]
    public void TheLineWriterMatchesTheGeneralWriterOnRandomTexts()
    {
        // The fixed seed repeats the same texts, tags and indexes on each run; only the batch ids
        // differ.
        var random = new Random(20261227);
        var factory = new JsonTrackCallFactory();
        for (int n = 0; n < 2000; n++)
        {
            // The text opens like a key, but what follows need not be JSON, since these calls are
            // only written and not read back.
            var text = new System.Text.StringBuilder("\"");
            int length = random.Next(0, n % 50 == 0 ? 5000 : 80);
            // About a quarter of the characters come from the whole 16-bit range, lone surrogates
            // included; the others stay below 128, where quotes, backslashes and controls lie.
            for (int i = 0; i < length; i++) text.Append((char)(random.Next(4) == 0 ? random.Next(0, 0x10000) : random.Next(0, 128)));
            TrackCallBase call = factory.FromString(text.ToString(), n % 3 == 0 ? "install" : "count", random.Next(3) == 0 ? TrackCallTag.HeartbeatStat : TrackCallTag.None);
            if (random.Next(2) == 0)
            {
                call.BatchUuid = Guid.NewGuid().ToString();
                call.BatchIndex = random.Next(0, 1000);
            }
            Assert.Equal(ReferenceLine(call), serializer.Serialize(call));
        }
    }
}
