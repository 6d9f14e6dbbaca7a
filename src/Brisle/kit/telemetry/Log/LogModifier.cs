using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Log;

/// <summary>Stamps an entry with the name and version of the kit package whose logger wrote it.</summary>
public class LogModifier : LogServiceAppender.IEntryModifier
{
    public const string PackageNameKey = "PackageName";
    public const string PackageVersionKey = "PackageVersion";

    /// <summary>Kept for the owner; never written into entries.</summary>
    public Pid? PlayerId { get; set; }

    public void Modify(Dictionary<string, string> entry)
    {
        if (entry == null || !entry.TryGetValue(LogServiceAppender.LogNameKey, out string? logName) || string.IsNullOrEmpty(logName)) return;
        LogNameToPackageInfoCache.GetInfo(logName, out string packageName, out string packageVersion);
        if (string.IsNullOrEmpty(packageName)) return;
        entry[PackageNameKey] = packageName;
        if (!string.IsNullOrEmpty(packageVersion)) entry[PackageVersionKey] = packageVersion;
    }
}
