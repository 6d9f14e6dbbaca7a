/*
 * Holds up to five optional text levels and compares, hashes and prints them as one value.
 * Equality and the hash read the same settable properties, so a change to any level must not
 * happen while the object is a key in a dictionary or set.
 */
using System.Numerics;
using System.Text;

namespace Welkor.Wdk.Services.Track;

/// <summary>The five-level classification of a track call; any level may be missing.</summary>
public class Taxonomy : IEquatable<Taxonomy>
{
    public Taxonomy(string? kingdom = null, string? phylum = null, string? clazz = null, string? family = null, string? genus = null)
    {
        Kingdom = kingdom;
        Phylum = phylum;
        Class = clazz;
        Family = family;
        Genus = genus;
    }

    public string? Kingdom { get; set; }
    public string? Phylum { get; set; }
    public string? Class { get; set; }
    public string? Family { get; set; }
    public string? Genus { get; set; }

    /// <summary>
    /// Ordinal comparison makes case count, and a null level differs from an empty one.
    /// </summary>
    public bool Equals(Taxonomy? other) =>
        other != null
        && string.Equals(Kingdom, other.Kingdom, StringComparison.Ordinal)
        && string.Equals(Phylum, other.Phylum, StringComparison.Ordinal)
        && string.Equals(Class, other.Class, StringComparison.Ordinal)
        && string.Equals(Family, other.Family, StringComparison.Ordinal)
        && string.Equals(Genus, other.Genus, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Taxonomy other && Equals(other);

    public override int GetHashCode()
    {
        uint hash = 0;
        foreach (string? level in new[] { Kingdom, Phylum, Class, Family, Genus })
        {
            // Rotating before each XOR makes a level's position matter, so swapping kingdom and
            // phylum normally changes the hash. String hashes vary between processes, so the
            // result must not be stored.
            hash = BitOperations.RotateLeft(hash, 5) ^ (uint)(level == null ? 0 : StringComparer.Ordinal.GetHashCode(level));
        }
        return (int)hash;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        Append(sb, "Kingdom = ", Kingdom);
        Append(sb, "Phylum = ", Phylum);
        Append(sb, "Class = ", Class);
        Append(sb, "Family = ", Family);
        Append(sb, "Genus = ", Genus);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string label, string? value)
    {
        // Missing levels are skipped, so kingdom "a" with family "b" prints "Kingdom = a, Family =
        // b".
        if (value == null) return;
        if (sb.Length > 0) sb.Append(", ");
        sb.Append(label).Append(value);
    }
}
