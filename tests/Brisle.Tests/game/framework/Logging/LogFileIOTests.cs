/*
 * Checks LogFileIO on real files in a test folder, with a clock the tests set by hand. Opening
 * creates a new file named after the current time and removes old ones by count, age and total
 * size. Writing appends a line, and first moves to a new file if the current one is too large or
 * too old. Reading joins the files from oldest to newest. Errors during the cleanup go to the
 * folder's console, where the tests look for them.
 */
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.framework.Logging;

/// <summary>
/// xUnit creates a new instance for each test case, so the cases do not share a folder. A log
/// opened with using is closed before the folder is disposed.
/// </summary>
public class LogFileIOTests : IDisposable
{
    private readonly LogTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private LogFileIO Open(LoggerConfig config) => new(config, new EmptyFileSystemSyncer(), folder.Console);

    /// <summary>
    /// Returns whether the text was written. The completion check comes first, so reading Result
    /// can't block the test.
    /// </summary>
    private static bool Write(LogFileIO io, string text)
    {
        Task<bool> written = io.WriteToFile(text);
        Assert.True(written.IsCompleted, "a write on an idle file section ends before it returns");
        return written.Result;
    }

    private static string Read(LogFileIO io)
    {
        Task<string> read = io.ReadLogs();
        Assert.True(read.IsCompleted);
        return read.Result;
    }

    [Fact]
    public void TheFirstFileIsNamedAfterTheOpeningTimeAndGetsOneLinePerWrite()
    {
        using LogFileIO io = Open(folder.Config());
        Assert.Equal(new[] { "Brisle-20260314-09.26.53.589.log" }, folder.LogFiles());
        Assert.True(Write(io, "one"));
        // Empty text is refused with false and leaves no blank line, as the file content below
        // shows.
        Assert.False(Write(io, ""));
        Assert.True(Write(io, "two ü"));
        Assert.Equal("one\ntwo ü\n", File.ReadAllText(io.CurrentFile!));
        // ReadAllText would silently skip a byte order mark, so the raw first byte is checked to
        // prove that there is none.
        Assert.Equal(new byte[] { (byte)'o' }, File.ReadAllBytes(io.CurrentFile!)[..1]);
    }

    /// <summary>
    /// The size is checked before a line is written, not after. A file of 131,071 bytes is still
    /// under the limit, so it takes "next" and its line feed and ends at 131,076 bytes.
    /// </summary>
    [Theory]
    [InlineData(131071L, false)]
    [InlineData(131072L, true)]
    public void AFileThatReachedTheSizeLimitIsClosedBeforeTheNextLine(long length, bool rotates)
    {
        using LogFileIO io = Open(folder.Config());
        string first = io.CurrentFile!;
        // One character less than the wanted length, because the line feed adds the last byte.
        Assert.True(Write(io, new string('x', (int)length - 1)));
        Assert.Equal(length, new FileInfo(first).Length);

        // File names go down to the millisecond, so the clock must move for a rotated file to get
        // a new name.
        folder.Clock.Advance(0.001);
        Assert.True(Write(io, "next"));
        Assert.Equal(rotates ? 2 : 1, folder.LogFiles().Length);
        string expected = rotates ? folder.FilePath(LogTestFolder.Start.AddMilliseconds(1)) : first;
        Assert.Equal(expected, io.CurrentFile);
        Assert.EndsWith("next\n", File.ReadAllText(expected));
    }

    /// <summary>
    /// Age counts from the opening and is looked at only when a line is written. One millisecond
    /// short of 24 hours keeps the file.
    /// </summary>
    [Theory]
    [InlineData(24 * 3600 - 0.001, false)]
    [InlineData(24 * 3600, true)]
    public void AFileIsRotatedAtTheFirstLineOneWholeDayAfterItWasOpened(double seconds, bool rotates)
    {
        using LogFileIO io = Open(folder.Config());
        Assert.True(Write(io, "yesterday"));
        folder.Clock.Advance(seconds);
        Assert.True(Write(io, "today"));
        Assert.Equal(rotates ? 2 : 1, folder.LogFiles().Length);
    }

    [Fact]
    public void WithoutARotationThresholdNeitherSizeNorAgeRotates()
    {
        using LogFileIO io = Open(folder.Config(rotationDays: 0));
        // Over the 131,072 byte limit, so the next line would rotate if the threshold of 0 did not
        // turn off the size check along with the age check.
        Assert.True(Write(io, new string('x', 140_000)));
        folder.Clock.Advance(3 * 24 * 3600);
        Assert.True(Write(io, "still here"));
        Assert.Single(folder.LogFiles());
    }

    /// <summary>
    /// The new file counts towards the limit of 100: with 120 old files there are 121, so the 21
    /// oldest go.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(120, 21)]
    public void OpeningKeepsAtMostTheArchiveCountWithTheNewFileCounted(int oldFiles, int deleted)
    {
        // File i is i minutes old, so higher numbers are older and are deleted first.
        for (int i = 1; i <= oldFiles; i++) folder.OldFile(LogTestFolder.Start.AddMinutes(-i));
        using LogFileIO io = Open(folder.Config());

        string[] kept = folder.LogFiles();
        Assert.Equal(oldFiles + 1 - deleted, kept.Length);
        Assert.Contains(Path.GetFileName(io.CurrentFile!), kept);
        // With 120 files and 21 deletions this covers numbers 100 to 120.
        for (int i = oldFiles - deleted + 1; i <= oldFiles; i++)
            Assert.DoesNotContain(LogTestFolder.FileName(LogTestFolder.Start.AddMinutes(-i)), kept);
    }

    /// <summary>A file system whose first change fails to reach the disk.</summary>
    private sealed class FirstSyncFails : IFileSystemSyncer
    {
        private int calls;

        public void Sync()
        {
            if (++calls == 1) throw new IOException("the disk refused");
        }
    }

    [Fact]
    public void AFailingDeletionOverTheArchiveCountIsReportedAndTheLoggerStillOpens()
    {
        // With the new file there are 102, two over the limit. The sync after the first deletion
        // throws, and the second deletion must still happen.
        for (int i = 1; i <= 101; i++) folder.OldFile(LogTestFolder.Start.AddMinutes(-i));

        using var io = new LogFileIO(folder.Config(), new FirstSyncFails(), folder.Console);

        Assert.True(Write(io, "still logging"));
        // The misspelling is part of the logger's message and has to match it.
        Assert.Contains(folder.ConsoleErrors(), e => e.StartsWith("Error occured while checking a log file: System.IO.IOException: the disk refused", StringComparison.Ordinal));
        // Both surplus files are gone, so the failed sync stopped neither its own deletion nor the
        // next one.
        Assert.Equal(100, folder.LogFiles().Length);
    }

    /// <summary>
    /// Age is cut down to whole days: 6 days and 23 hours count as 6 and stay below 7, while
    /// exactly 7 days is enough to delete. A threshold of 0 turns deletion by age off.
    /// </summary>
    [Theory]
    [InlineData(7, 7 * 24.0, false)]
    [InlineData(7, 6 * 24 + 23.0, true)]
    [InlineData(7, 30 * 24.0, false)]
    [InlineData(0, 30 * 24.0, true)]
    public void OpeningDeletesFilesThatAreAtLeastTheThresholdInWholeDaysOld(int rotationDays, double ageHours, bool kept)
    {
        string old = folder.OldFile(LogTestFolder.Start.AddHours(-ageHours));
        using LogFileIO io = Open(folder.Config(rotationDays: rotationDays));
        Assert.Equal(kept, File.Exists(old));
    }

    /// <summary>
    /// Sizes are added up from the newest file, against a budget of 1,572,864 bytes. 1,048,576 +
    /// 524,288 reaches it exactly, so the second file goes. One byte less keeps it, and then the 10
    /// bytes of the oldest go over.
    /// </summary>
    [Theory]
    [InlineData(524288L, false)]
    [InlineData(524287L, true)]
    public void OpeningDeletesTheFileThatReachesTheTotalBudgetAndEveryOlderOne(long secondSize, bool secondKept)
    {
        string newest = folder.OldFile(LogTestFolder.Start.AddMinutes(-1), 1048576);
        string second = folder.OldFile(LogTestFolder.Start.AddMinutes(-2), secondSize);
        string oldest = folder.OldFile(LogTestFolder.Start.AddMinutes(-3), 10);
        using LogFileIO io = Open(folder.Config());

        Assert.True(File.Exists(io.CurrentFile));
        Assert.True(File.Exists(newest));
        Assert.Equal(secondKept, File.Exists(second));
        Assert.False(File.Exists(oldest));
    }

    [Theory]
    [InlineData("Brisle-not-a-date-at-all.log")]
    [InlineData("Brisle-x.log")]
    public void AFileWhoseNameIsNoDateIsReportedAndKept(string name)
    {
        string odd = Path.Combine(folder.Path, name);
        File.WriteAllText(odd, "kept");
        // A file old enough to delete, placed beside the odd one. Only the odd file and the new
        // one remain, so a name that can't be read does not stop the cleanup.
        folder.OldFile(LogTestFolder.Start.AddDays(-30));
        using LogFileIO io = Open(folder.Config());

        Assert.True(File.Exists(odd));
        Assert.StartsWith("Error occured while checking a log file: ", Assert.Single(folder.ConsoleErrors()));
        Assert.Equal(2, folder.LogFiles().Length);
    }

    [Fact]
    public void FilesOfOtherPrefixesAreNeitherCountedNorRead()
    {
        // By its name this file is years old, and the archive limit of 1 is already used up by the
        // new file, so it would be deleted if its prefix were ignored.
        File.WriteAllText(Path.Combine(folder.Path, "other-20200101-00.00.00.000.log"), "not ours");
        using LogFileIO io = Open(folder.Config(maxArchiveFiles: 1));
        Assert.True(File.Exists(Path.Combine(folder.Path, "other-20200101-00.00.00.000.log")));
        Assert.Equal("", Read(io));
    }

    [Fact]
    public void ReadBackGivesEveryFileOldestFirstIncludingTheOneBeingWritten()
    {
        File.WriteAllText(folder.OldFile(LogTestFolder.Start.AddHours(-2)), "oldest\n");
        File.WriteAllText(folder.OldFile(LogTestFolder.Start.AddHours(-1)), "older\n");
        using LogFileIO io = Open(folder.Config());
        Assert.True(Write(io, "current"));
        // The current file is read while it is still open for writing.
        Assert.Equal("oldest\nolder\ncurrent\n", Read(io));
    }

    [Fact]
    public void ReadBackWithoutAnyLogFileIsEmpty()
    {
        using LogFileIO io = Open(folder.Config());
        // Removes the only log file, so reading finds none. That gives empty text and is not
        // reported as an error.
        File.Delete(io.CurrentFile!);
        Assert.Equal("", Read(io));
        Assert.Empty(folder.ConsoleErrors());
    }
}

/// <summary>
/// Covers WriteLines, which takes a whole list of messages in one call, so rotation has to happen
/// in the middle of a call.
/// </summary>
public class LogFileIOBatchTests : IDisposable
{
    private readonly LogTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A clock one millisecond later at every reading, so each file opened within one batch gets its own name.</summary>
    private sealed class TickingTime(Brisle.Platform.Engine.ManualClock clock) : ITimeProvider
    {
        public DateTime GetTime()
        {
            clock.Advance(0.001);
            // Marks the value as UTC without converting it.
            return DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc);
        }
    }

    [Fact]
    public async Task ABatchThatCrossesTheSizeLimitRotatesBetweenWholeLinesCountingEncodedBytes()
    {
        var config = new LoggerConfig(folder.Path, "Brisle-", 7, 10, TimeSpan.FromSeconds(1), 100, 1000, 1572864, false,
            new TickingTime(folder.Clock), false, false);
        using var io = new LogFileIO(config, new EmptyFileSystemSyncer(), folder.Console);
        // The date, " | I | ", 40 "é" of two bytes each and the line feed: 109 bytes, but 69 characters, a line.
        string text = new string('é', 40);
        // The messages carry a fixed date text, so the ticking clock changes file names but not
        // line lengths.
        var lines = Enumerable.Range(0, 30).Select(i => new LogMessage(LogLevel.Info, text, "20260314 10:26:53.589")).ToList();

        // Nine lines make 981 bytes, so a tenth still fits and brings the file to 1,090. The
        // eleventh finds it over 1,000 and opens the next. Counting characters would give 15 lines
        // to a file instead.
        Assert.True(await io.WriteLines(lines));

        string[] files = folder.LogFiles();
        long[] lengths = files.Select(f => new FileInfo(Path.Combine(folder.Path, f)).Length).ToArray();
        // A file is closed at the first line that finds it at or over 1,000 bytes: after 10 lines.
        Assert.Equal(new long[] { 10 * 109, 10 * 109, 10 * 109 }, lengths);
        // Whole lines in each file show that no line was split by a rotation.
        Assert.All(files, f => Assert.All(LogTestFolder.Lines(Path.Combine(folder.Path, f)), l => Assert.Equal("20260314 10:26:53.589 | I | " + text, l)));
    }
}
