/*
 * Runs real Unix programs (printf, sh, true, echo) through CommandLine and checks the
 * CommandLineResults that come back, so the tests need those programs on the search path. Run
 * reports a refused command line or a failed start in the Exception property and still returns,
 * while RunAndThrowOnError turns a failed start or a non-zero exit code into a throw.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class CommandLineTests
{
    [Fact]
    public void ArgumentsReachTheProgramOneByOneWithoutAShell()
    {
        // printf reuses its format for each remaining argument, so one "|" line per argument shows
        // how they were split; a shell would have run $(echo hi) and cut at the semicolon.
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
        CommandLineResults results = CommandLine.Run("sh", new[] { "-c", "echo out; echo err >&2; echo; exit 3" });
        Assert.Equal(3, results.ExitCode);
        // The script's bare echo also writes an empty line, and the expected text shows that it is
        // not kept.
        Assert.Equal("out\n", results.StdOut);
        Assert.Equal("err\n", results.StdErr);
        Assert.Contains("out\n", results.CombinedOutput);
        Assert.Contains("err\n", results.CombinedOutput);
        // Only the length is compared, 4 + 4 = 8, because the two streams may be joined in either
        // order.
        Assert.Equal("out\nerr\n".Length, results.CombinedOutput!.Length);
        Assert.Equal("out\nerr\n".Length, Assert.Throws<Exception>(() => CommandLine.RunAndThrowOnError("sh", new[] { "-c", "echo out; echo err >&2; exit 3" })).Message.Length);
    }

    [Theory]
    [InlineData(1536, true)]
    [InlineData(1537, false)]
    public void TheArgumentsHaveALengthLimit(int length, bool runs)
    {
        // Two arguments and the blank between them make up the length.
        string[] arguments = { new('x', length - 2), "y" };
        // 1534 + 1 + 1 = 1536 characters still run; one more is refused with an exception in the
        // results.
        CommandLineResults results = CommandLine.Run("true", arguments);
        if (runs)
        {
            Assert.Null(results.Exception);
            Assert.Equal(0, results.ExitCode);
        }
        else
        {
            Assert.IsType<ArgumentException>(results.Exception);
            Assert.StartsWith("Command line argument string is too long!", results.Exception!.Message);
        }
    }

    [Fact]
    public void AProgramThatCannotStartIsReportedOrThrown()
    {
        CommandLineResults results = CommandLine.Run("/nonexistent/brisle-tool", Array.Empty<string>());
        Assert.NotNull(results.Exception);
        Assert.Null(results.StdOut);
        Assert.ThrowsAny<Exception>(() => CommandLine.RunAndThrowOnError("/nonexistent/brisle-tool", Array.Empty<string>()));
        Assert.Equal("ok\n", CommandLine.RunAndThrowOnError("echo", new[] { "ok" }).StdOut);
    }
}
