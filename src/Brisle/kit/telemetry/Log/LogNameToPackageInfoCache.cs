/*
 * Finds the package name and version for a logger name. GetInfo asks a bounded cache, whose misses
 * run Load to test ever shorter prefixes against a table of declarations. That table is built
 * once, on the first miss, by scanning this assembly's types, and Flush leaves it in place. A name
 * without a match yields two empty strings, an answer that is cached too.
 */
using System.Reflection;

namespace Welkor.Wdk.Services.Log;

/// <summary>
/// The kit package a logger belongs to: the longest proper prefix of its name (cut at a '.') that is a
/// namespace declaring a <c>PackageInfo</c>. The logger name itself is never looked up whole.
/// </summary>
public static class LogNameToPackageInfoCache
{
    public const int Capacity = 1000;

    private const string PackageInfoTypeName = "PackageInfo";

    private static readonly Lazy<Dictionary<string, (string Name, string Version)>> declarations = new(FindDeclarations);

    private static readonly LogModifierLazyCache<string, (string Name, string Version)> cache = new(Capacity, Load);

    public static int Count => cache.Count;

    public static void GetInfo(string logName, out string packageName, out string packageVersion)
    {
        (packageName, packageVersion) = cache[logName ?? string.Empty];
    }

    public static void Flush() => cache.Flush();

    private static (string Name, string Version) Load(string logName)
    {
        Dictionary<string, (string, string)> known = declarations.Value;
        string name = logName;
        // For "A.B.C" this tries "A.B", then "A". No dot (-1) or only a leading one (0) ends the
        // loop.
        for (int dot = name.LastIndexOf('.'); dot > 0; dot = name.LastIndexOf('.'))
        {
            name = name.Substring(0, dot);
            if (known.TryGetValue(name, out (string, string) info)) return info;
        }
        return (string.Empty, string.Empty);
    }

    private static Dictionary<string, (string, string)> FindDeclarations()
    {
        var found = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (Type type in typeof(LogNameToPackageInfoCache).Assembly.GetTypes())
        {
            // Reflection shows a static class as both abstract and sealed, so other types named
            // PackageInfo are skipped.
            if (type.Name != PackageInfoTypeName || type.Namespace == null || !type.IsAbstract || !type.IsSealed) continue;
            if (ConstText(type, nameof(PackageInfo.PackageName)) is not { } name) continue;
            found[type.Namespace] = (name, ConstText(type, nameof(PackageInfo.PackageVersion)) ?? string.Empty);
        }
        return found;
    }

    private static string? ConstText(Type type, string field) =>
        type.GetField(field, BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() as string;
}
