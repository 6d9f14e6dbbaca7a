/*
 * Checks a group of small helpers by their visible results: flag enumeration, file walking,
 * digests, change notification, variable-length integers, child processes and a static assertion
 * class. The classes do not depend on each other; inside them, small private helpers or a
 * constructor prepare the input, and the file tests work on a real temporary folder tree. The
 * alias KitAssert names the library's own assertion class, which is under test here, while plain
 * Assert does the checking. Expected paths with forward slashes and programs such as sh and printf
 * tie the tests to a Unix-like system.
 */
using System.Text;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using KitAssert = Welkor.Core.Util.Assert;

namespace Brisle.Tests.Kit.Core.Util;

/// <summary>
/// TopRight is the union 2 | 4 and owns no bit, so the tests can tell combined members from single
/// flags and from the zero member None.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Top = 2,
    Right = 4,
    TopRight = 6,
}

public class EnumUtilsTests
{
    /// <summary>
    /// The value 5 is Left | Right (1 + 4). TopRight needs bits 2 and 4, and bit 2 is clear, so
    /// asking for unions adds nothing here; None appears only when zero is asked for.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { Sides.Left, Sides.Right })]
    [InlineData(true, false, new[] { Sides.None, Sides.Left, Sides.Right })]
    [InlineData(false, true, new[] { Sides.Left, Sides.Right })]
    [InlineData(true, true, new[] { Sides.None, Sides.Left, Sides.Right })]
    public void FlagsSetInAValue(bool includeZero, bool includeUnions, Sides[] expected)
    {
        Assert.Equal(expected, EnumUtils.GetFlags((Sides)5, includeZero, includeUnions));
    }

    [Fact]
    public void UnionsAreYieldedWhenAllTheirBitsAreSet()
    {
        // 6 has both bits of TopRight set, so the union follows its two parts when unions are
        // included and is dropped otherwise.
        Assert.Equal(new[] { Sides.Top, Sides.Right, Sides.TopRight }, EnumUtils.GetFlags((Sides)6, false, true));
        Assert.Equal(new[] { Sides.Top, Sides.Right }, EnumUtils.GetFlags((Sides)6, false, false));
    }

    [Fact]
    public void IndividualFlagsAreTheZeroAndTheSingleBits()
    {
        // The argument only selects the enum type: TopRight lacks the Left bit, yet Left is
        // returned.
        Assert.Equal(new[] { Sides.None, Sides.Left, Sides.Top, Sides.Right }, EnumUtils.GetFlagsIndividual(Sides.TopRight));
        // Sunday is 0 and Monday, Tuesday and Thursday are 1, 2 and 4. Wednesday (3), Friday (5)
        // and Saturday (6) combine several bits and are left out, even though Friday is the
        // argument.
        Assert.Equal(new[] { DayOfWeek.Sunday, DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Thursday }, EnumUtils.GetFlagsIndividual(DayOfWeek.Friday));
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, so each one gets its own tree and may add files
/// without disturbing the others.
/// </summary>
public sealed class FileUtilTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "brisle-files-" + Guid.NewGuid().ToString("N"));

    public FileUtilTests()
    {
        // CreateDirectory also makes the missing parents root and b. Since b exists before a, a
        // walk in creation order would not give the order expected below.
        Directory.CreateDirectory(Path.Combine(root, "b", "deep"));
        Directory.CreateDirectory(Path.Combine(root, "a"));
        File.WriteAllText(Path.Combine(root, "top.log"), "");
        File.WriteAllText(Path.Combine(root, "a", "one.txt"), "");
        File.WriteAllText(Path.Combine(root, "b", "two.log"), "");
        File.WriteAllText(Path.Combine(root, "b", "deep", "three.log"), "");
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Paths are recorded relative to root, because its random name would otherwise be part of each
    /// expectation. The outcome goes out separately, so a caller can check both the order and the
    /// success.
    /// </summary>
    private List<string> Walk(string? pattern, out Result<string> result)
    {
        var seen = new List<string>();
        result = FileUtil.RecurseFiles(root, pattern, path => seen.Add(Path.GetRelativePath(root, path)));
        return seen;
    }

    [Fact]
    public void WalksFilesThenSubFoldersInOrder()
    {
        // A folder's own files come before its subfolders, and sibling folders go by name: all of
        // a is done before b, and b/two.log before b/deep.
        Assert.Equal(new[] { "top.log", "a/one.txt", "b/two.log", "b/deep/three.log" }, Walk(null, out Result<string> result));
        Assert.True(result.IsSuccessful);
        // The pattern filters files, not folders: "deep" does not match it, yet the folder is
        // still entered.
        Assert.Equal(new[] { "top.log", "b/two.log", "b/deep/three.log" }, Walk(@"\.log$", out _));
    }

    [Fact]
    public void BackslashesReachTheActionAsSlashes()
    {
        // On Unix a backslash is an ordinary character in a name, so this makes one file directly
        // under root, not a folder x. The action still gets a path with a slash in that place.
        File.WriteAllText(Path.Combine(root, @"x\y.txt"), "");
        var seen = new List<string>();
        FileUtil.RecurseFiles(root, "y\\.txt$", seen.Add);
        Assert.Equal(new[] { root.Replace('\\', '/') + "/x/y.txt" }, seen);
    }

    [Fact]
    public void FailuresBecomeAnErrorResultKeepingWhatWasHandedOver()
    {
        var seen = new List<string>();
        // The exception from the action ends the walk and is returned in the result instead of
        // reaching the caller. Only top.log and a/one.txt come before b/two.log, hence the count
        // of 2; b/deep/three.log is not handed over.
        Result<string> result = FileUtil.RecurseFiles(root, null, path =>
        {
            if (path.EndsWith("two.log")) throw new IOException("refused");
            seen.Add(path);
        });
        Assert.False(result.IsSuccessful);
        Assert.Equal("Could not recurse files.", result.ErrorValue);
        Assert.IsType<IOException>(result.ErrorInfo!.Exception);
        Assert.Equal(2, seen.Count);

        // A missing start folder and a pattern that does not parse are reported the same way,
        // through the result.
        Result<string> missing = FileUtil.RecurseFiles(Path.Combine(root, "none"), null, _ => { });
        Assert.IsType<DirectoryNotFoundException>(missing.ErrorInfo!.Exception);
        Assert.False(FileUtil.RecurseFiles(root, "([", _ => { }).IsSuccessful);
    }

    [Fact]
    public void ASlowPatternMatchesNothing()
    {
        // The nested quantifiers can split forty a's in exponentially many ways, and the final "!"
        // makes all of them fail. The walk must still return, treating the file as unmatched and
        // the run as successful.
        string name = new string('a', 40) + "!";
        File.WriteAllText(Path.Combine(root, name), "");
        var seen = new List<string>();
        Result<string> result = FileUtil.RecurseFiles(root, "^(.*a+)+$", seen.Add);
        Assert.True(result.IsSuccessful);
        Assert.DoesNotContain(seen, p => p.EndsWith(name));
    }

    [Fact]
    public void WholeFiles()
    {
        string path = Path.Combine(root, "bytes.bin");
        FileUtil.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, FileUtil.ReadAllBytes(path));
    }
}

public class CryptoAndCultureTests
{
    [Fact]
    public void DigestsMatchTheKnownVectors()
    {
        byte[] data = Encoding.ASCII.GetBytes("The quick brown fox jumps over the lazy dog");
        // The key is the ASCII text "key". Comparing with published digests, not with a second
        // computation, also catches an error that both sides would share.
        Assert.Equal("f7bc83f430538424b13298e6aa6fb143ef4d59a14946175997479dbc2d1a3cd8",
            Convert.ToHexStringLower(CryptoUtil.ComputeHMACSHA256Hash(Encoding.ASCII.GetBytes("key"), data)));
        Assert.Equal(32, CryptoUtil.ComputeHMACSHA256Hash(Array.Empty<byte>(), data).Length);
        Assert.Equal("2fd4e1c67a2d28fced849ee1bb76e7391b93eb12", Convert.ToHexStringLower(CryptoUtil.ComputeSHA1Hash(data)));
        Assert.Equal("de-DE", CultureUtil.GetCultureInfo("de-DE").Name);
        // Setting a property on a read-only culture throws, so callers that want to adapt one must
        // clone it first.
        Assert.True(CultureUtil.GetCultureInfo("fr").IsReadOnly);
    }
}

public class NotifierAndListTests
{
    [Fact]
    public void TryNotifyStoresAndRaisesOnlyOnChange()
    {
        var notifier = new PropertyUpdatedNotifier<string>();
        var raised = new List<(object? Sender, string Property)>();
        // The handler is kept in a variable because -= must be given an equal delegate; a second
        // lambda with the same text need not be equal.
        EventHandler<PropertyUpdatedEventArgs<string>> handler = (s, e) => raised.Add((s, e.Property));
        notifier.PropertyUpdated += handler;
        int current = 3;
        // Writing 3 over 3 counts as no change: the method returns false and raises nothing.
        // Writing 4 stores through the ref parameter and raises the event with the notifier as
        // sender.
        Assert.False(notifier.TryNotifyPropertyUpdated(ref current, 3, "Count"));
        Assert.Empty(raised);
        Assert.True(notifier.TryNotifyPropertyUpdated(ref current, 4, "Count"));
        Assert.Equal(4, current);
        Assert.Equal(new[] { ((object?)notifier, "Count") }, raised);
        notifier.PropertyUpdated -= handler;
        // This raises without comparing any value, but the handler is already detached, so the
        // count stays at one.
        notifier.NotifyPropertyUpdated("Other");
        Assert.Single(raised);
    }

    [Fact]
    public void KeyValueListKeepsRepeatedKeysInOrder()
    {
        // The initializer turns each pair into an Add(key, value) call; a Dictionary would throw
        // at the second "a".
        var list = new KeyValueList<string, int> { { "a", 1 }, { "a", 2 } };
        list.Add("b", 3);
        Assert.Equal(new[] { KeyValuePair.Create("a", 1), KeyValuePair.Create("a", 2), KeyValuePair.Create("b", 3) }, list);
    }
}

public class VLQExtensionsTests
{
    private static byte[] Write(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before ToArray so that everything is flushed, and leaveOpen keeps
        // that from closing the stream.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    private static BinaryReader Reader(byte[] bytes) => new(new MemoryStream(bytes), Encoding.UTF8);

    /// <summary>
    /// Seven bits go into each byte, lowest group first, and 0x80 marks that more follow. 300 is 2
    /// * 128 + 44, so it gives 0x2C | 0x80 = 0xAC and then 0x02. The 64 bits of ulong.MaxValue need
    /// nine full groups and one more bit, ten bytes in all.
    /// </summary>
    [Theory]
    [InlineData(0UL, new byte[] { 0x00 })]
    [InlineData(127UL, new byte[] { 0x7F })]
    [InlineData(300UL, new byte[] { 0xAC, 0x02 })]
    [InlineData(ulong.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    public void UnsignedBytes(ulong value, byte[] bytes)
    {
        Assert.Equal(bytes, Write(w => w.WriteVLQ(value)));
        Assert.Equal(value, Reader(bytes).ReadVLQUInt64());
    }

    /// <summary>
    /// The first byte gives bit 0x40 to the sign and keeps six value bits; later bytes carry seven.
    /// A negative number is stored as its complement: -1 becomes 0 with the sign, 0x40, and -65
    /// becomes 64, giving 0xC0, 0x01. So -64 to 63 fit in one byte.
    /// </summary>
    [Theory]
    [InlineData(0L, new byte[] { 0x00 })]
    [InlineData(-1L, new byte[] { 0x40 })]
    [InlineData(63L, new byte[] { 0x3F })]
    [InlineData(64L, new byte[] { 0x80, 0x01 })]
    [InlineData(-64L, new byte[] { 0x7F })]
    [InlineData(-65L, new byte[] { 0xC0, 0x01 })]
    public void SignedBytes(long value, byte[] bytes)
    {
        Assert.Equal(bytes, Write(w => w.WriteVLQ(value)));
        Assert.Equal(value, Reader(bytes).ReadVLQInt64());
    }

    /// <summary>
    /// The complement of long.MinValue is long.MaxValue, so the lowest value needs no magnitude
    /// outside the range of long.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(-1234567890123L)]
    public void SignedExtremesRoundTrip(long value)
    {
        Assert.Equal(value, Reader(Write(w => w.WriteVLQ(value))).ReadVLQInt64());
    }

    [Fact]
    public void NarrowFormsWidenAndCheckTheirRange()
    {
        // The casts and suffixes pick the overload. Equal bytes for each width mean that a value
        // written as short can be read back as long.
        Assert.Equal(Write(w => w.WriteVLQ(-5L)), Write(w => w.WriteVLQ((short)-5)));
        Assert.Equal(Write(w => w.WriteVLQ(-5L)), Write(w => w.WriteVLQ(-5)));
        Assert.Equal(Write(w => w.WriteVLQ(300UL)), Write(w => w.WriteVLQ((ushort)300)));
        Assert.Equal(Write(w => w.WriteVLQ(300UL)), Write(w => w.WriteVLQ(300u)));
        Assert.Equal(short.MinValue, Reader(Write(w => w.WriteVLQ(short.MinValue))).ReadVLQInt16());
        Assert.Equal(int.MaxValue, Reader(Write(w => w.WriteVLQ(int.MaxValue))).ReadVLQInt32());
        Assert.Equal(uint.MaxValue, Reader(Write(w => w.WriteVLQ(uint.MaxValue))).ReadVLQUInt32());
        // These numbers are well formed but too large or too small for the narrow type: 70000
        // exceeds 65535, 1L << 40 exceeds int.MaxValue and -40000 is below -32768. The reader
        // throws instead of cutting off bits.
        Assert.Throws<OverflowException>(() => Reader(Write(w => w.WriteVLQ(70000UL))).ReadVLQUInt16());
        Assert.Throws<OverflowException>(() => Reader(Write(w => w.WriteVLQ(1L << 40))).ReadVLQInt32());
        Assert.Throws<OverflowException>(() => Reader(Write(w => w.WriteVLQ(-40000L))).ReadVLQInt16());
    }

    [Fact]
    public void BrokenStreams()
    {
        // 0x80 and 0xC0 both announce another byte that never comes.
        Assert.Throws<EndOfStreamException>(() => Reader(new byte[] { 0x80 }).ReadVLQUInt64());
        Assert.Throws<EndOfStreamException>(() => Reader(new byte[] { 0xC0 }).ReadVLQInt64());
        // Eleven continuing bytes are one more than the longest ulong takes, so the reader rejects
        // the length before it runs out of data.
        Assert.Throws<FormatException>(() => Reader(Enumerable.Repeat((byte)0x80, 11).ToArray()).ReadVLQUInt64());
    }

    [Fact]
    public void NullableTexts()
    {
        Assert.Equal(new byte[] { 0x00 }, Write(w => w.WriteNullableString(null)));
        byte[] bytes = Write(w => w.WriteNullableString("é"));
        // A flag byte 1 comes first, then the length in UTF-8 bytes, not characters, and then the
        // two bytes of é.
        Assert.Equal(new byte[] { 0x01, 0x02, 0xC3, 0xA9 }, bytes);
        Assert.Equal("é", Reader(bytes).ReadNullableString());
        Assert.Null(Reader(new byte[] { 0x00 }).ReadNullableString());
        // A flag of 7 counts as present just like 1, and the zero length after it gives an empty
        // string, which stays distinct from null.
        Assert.Equal("", Reader(new byte[] { 0x07, 0x00 }).ReadNullableString());
    }
}

public class CommandLineTests
{
    [Fact]
    public void ArgumentsReachTheProgramOneByOneWithoutAShell()
    {
        // printf repeats its format for each remaining argument, so the bars show where each one
        // ends. The blank, the $(...) and the quotes come back literally, which a shell would not
        // allow.
        CommandLineResults results = CommandLine.Run("printf", new[] { "%s|\n", "a b", "$(echo hi); rm -rf x", "'q'" });
        Assert.Null(results.Exception);
        Assert.Equal(0, results.ExitCode);
        Assert.Equal("a b|\n$(echo hi); rm -rf x|\n'q'|\n", results.StdOut);
        Assert.Equal(results.StdOut, results.CombinedOutput);
        Assert.Equal("", results.StdErr);
    }

    [Fact]
    public void StandardErrorAndExitCodeAreKept()
    {
        // The bare echo prints an empty line, yet StdOut holds only "out\n": empty lines are
        // dropped from the captured text.
        CommandLineResults results = CommandLine.Run("sh", new[] { "-c", "echo out; echo err >&2; echo; exit 3" });
        Assert.Equal(3, results.ExitCode);
        Assert.Equal("out\n", results.StdOut);
        Assert.Equal("err\n", results.StdErr);
        // The order of the two streams in the combined text is not fixed, so the parts and the
        // total length of 8 are checked instead of the whole string.
        Assert.Contains("out\n", results.CombinedOutput);
        Assert.Contains("err\n", results.CombinedOutput);
        Assert.Equal("out\nerr\n".Length, results.CombinedOutput!.Length);
        // The exception message has the length of the combined output, with no room for a prefix
        // or the exit code.
        Assert.Equal("out\nerr\n".Length, Assert.Throws<Exception>(() => CommandLine.RunAndThrowOnError("sh", new[] { "-c", "echo out; echo err >&2; exit 3" })).Message.Length);
    }

    [Theory]
    [InlineData(1536, true)]
    [InlineData(1537, false)]
    public void TheArgumentsHaveALengthLimit(int length, bool runs)
    {
        // Two arguments and the blank between them make up the length.
        string[] arguments = { new('x', length - 2), "y" };
        CommandLineResults results = CommandLine.Run("true", arguments);
        if (runs)
        {
            Assert.Null(results.Exception);
            Assert.Equal(0, results.ExitCode);
        }
        else
        {
            // An overlong argument string is reported in the results, not thrown. Only the start
            // of the message is compared, as ArgumentException can append the parameter name.
            Assert.IsType<ArgumentException>(results.Exception);
            Assert.StartsWith("Command line argument string is too long!", results.Exception!.Message);
        }
    }

    [Fact]
    public void AProgramThatCannotStartIsReportedOrThrown()
    {
        CommandLineResults results = CommandLine.Run("/nonexistent/brisle-tool", Array.Empty<string>());
        Assert.NotNull(results.Exception);
        // StdOut is null when the program never started, whereas one that ran without printing
        // gives an empty string.
        Assert.Null(results.StdOut);
        Assert.ThrowsAny<Exception>(() => CommandLine.RunAndThrowOnError("/nonexistent/brisle-tool", Array.Empty<string>()));
        Assert.Equal("ok\n", CommandLine.RunAndThrowOnError("echo", new[] { "ok" }).StdOut);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel. The assertion callback is static, so
/// any other test class that sets it or relies on throwing belongs in this collection too.
/// </summary>
[Collection("KitStatics")]
public class KitAssertTests
{
    /// <summary>
    /// Each check is wrapped in a lambda so that it fails inside the test and not while the data is
    /// built. A null expected value is formatted as nothing, which leaves the leading blank in "
    /// expected, but 2 actual.". Braces are replaced only when arguments are given, so "plain {0}"
    /// stays as it is.
    /// </summary>
    public static TheoryData<Action, string> Failures => new()
    {
        { () => KitAssert.True(false), "Statement not true." },
        { () => KitAssert.False(true), "Statement not false." },
        { () => KitAssert.Null("x"), "Object is not null, when it's supposed to be null." },
        { () => KitAssert.NotNull(null), "Object is null, when it's suppose to be not null." },
        { () => KitAssert.Equal(1, 2), "1 expected, but 2 actual." },
        { () => KitAssert.Equal(null, 2), " expected, but 2 actual." },
        { () => KitAssert.NotEqual(1, 1), "1 is equal to expected." },
        { () => KitAssert.Same("a", "b"), "a expected, but is not same as b actual." },
        { () => KitAssert.NotSame("a", "a"), "a expected, but is same as a actual." },
        { () => KitAssert.Fail(), "Should not reach this point." },
        { () => KitAssert.Fail("custom {0} {1}", 1, "two"), "custom 1 two" },
        { () => KitAssert.True(false, "plain {0}"), "plain {0}" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresThrowWithTheirText(Action check, string text)
    {
        Assert.Equal("Assertion Failed! " + text, Assert.Throws<AssertionException>(check).Message);
    }

    [Fact]
    public void PassingChecksAndTheInertOnes()
    {
        KitAssert.True(true);
        KitAssert.Equal(null, null);
        KitAssert.Equal(2, 2);
        KitAssert.NotEqual(null, 1);
        KitAssert.Same("a", "a");
        // Unlike Equal, this call does not throw for 1 and 2, and the Becomes enumerators below
        // end at their first step although 1 and 2 differ.
        KitAssert.Equals(1, 2, "never", 3);
        Assert.False(KitAssert.Becomes(1, () => 2, 1f).MoveNext());
        Assert.False(KitAssert.Becomes(1, () => 2, TimeSpan.FromSeconds(1)).MoveNext());
    }

    [Fact]
    public void TheCallbackReceivesTheFailureInsteadOfAThrow()
    {
        var seen = new List<string>();
        // While a callback is set, a failing check hands it the exception and then returns, so the
        // code after the check goes on.
        KitAssert.EnableAssertCallback(e => seen.Add(e.Message));
        try
        {
            KitAssert.Fail();
            KitAssert.True(true);
            Assert.Equal(new[] { "Assertion Failed! Should not reach this point." }, seen);
        }
        finally
        {
            // The callback would outlive this test, and later failures would no longer throw; the
            // check after this block confirms that throwing is back.
            KitAssert.DisableAssertCallback();
        }
        Assert.Throws<AssertionException>(() => KitAssert.Fail());
    }
}
