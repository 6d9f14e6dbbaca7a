/*
 * Walks a small folder tree on disk with FileUtil.RecurseFiles and checks order, filtering and
 * failure handling. xunit creates a new instance of the class for each test, so the constructor
 * builds a fresh tree and Dispose removes it. Walk collects relative paths for the order tests;
 * the others pass their own action to see the raw path or to fail on purpose.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public sealed class FileUtilTests : IDisposable
{
    /// <summary>
    /// The random name keeps trees apart when several runs share the temp folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "brisle-files-" + Guid.NewGuid().ToString("N"));

    public FileUtilTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "b", "deep"));
        Directory.CreateDirectory(Path.Combine(root, "a"));
        File.WriteAllText(Path.Combine(root, "top.log"), "");
        File.WriteAllText(Path.Combine(root, "a", "one.txt"), "");
        File.WriteAllText(Path.Combine(root, "b", "two.log"), "");
        File.WriteAllText(Path.Combine(root, "b", "deep", "three.log"), "");
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// The action runs during the call, so the list is complete when RecurseFiles returns; a null
    /// pattern lets all files through.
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
        // A folder's own files come before its sub-folders, and "a" comes before "b".
        Assert.Equal(new[] { "top.log", "a/one.txt", "b/two.log", "b/deep/three.log" }, Walk(null, out Result<string> result));
        Assert.True(result.IsSuccessful);
        Assert.Equal(new[] { "top.log", "b/two.log", "b/deep/three.log" }, Walk(@"\.log$", out _));
    }

    [Fact]
    public void BackslashesReachTheActionAsSlashes()
    {
        // On Unix a backslash is an ordinary character in a file name, so this creates one file
        // directly in root, yet the action receives it as if it lay in a folder x.
        File.WriteAllText(Path.Combine(root, @"x\y.txt"), "");
        var seen = new List<string>();
        FileUtil.RecurseFiles(root, "y\\.txt$", seen.Add);
        Assert.Equal(new[] { root.Replace('\\', '/') + "/x/y.txt" }, seen);
    }

    [Fact]
    public void FailuresBecomeAnErrorResultKeepingWhatWasHandedOver()
    {
        var seen = new List<string>();
        Result<string> result = FileUtil.RecurseFiles(root, null, path =>
        {
            // two.log is the third file in order, so top.log and a/one.txt have been handed over
            // by then and stay in the list.
            if (path.EndsWith("two.log")) throw new IOException("refused");
            seen.Add(path);
        });
        Assert.False(result.IsSuccessful);
        Assert.Equal("Could not recurse files.", result.ErrorValue);
        Assert.IsType<IOException>(result.ErrorInfo!.Exception);
        Assert.Equal(2, seen.Count);

        Result<string> missing = FileUtil.RecurseFiles(Path.Combine(root, "none"), null, _ => { });
        Assert.IsType<DirectoryNotFoundException>(missing.ErrorInfo!.Exception);
        // An invalid regular expression also comes back as an error result instead of an
        // exception.
        Assert.False(FileUtil.RecurseFiles(root, "([", _ => { }).IsSuccessful);
    }

    [Fact]
    public void ASlowPatternMatchesNothing()
    {
        // The nested repetition in the pattern can split 40 letters in exponentially many ways
        // before the final "!" rules out a match. The walk must still end in success, with this
        // file skipped.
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
