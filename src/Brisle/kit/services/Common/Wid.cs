/*
 * Holds a positive account number, or 0, as an immutable value compared by number. Numbers are
 * checked in the public constructor; text goes through IdText.Parse.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Common;

/// <summary>The account number at the maker's services; 0 is unset. Invalid input gives an unset id, never a throw.</summary>
public readonly struct Wid : IEquatable<Wid>
{
    private readonly long wid;

    public Wid(long wid)
    {
        // Zero and negatives both end as 0: 42 stays 42, while -5 becomes 0.
        this.wid = Preconditions.True(wid > 0, "wid > 0") ? wid : 0;
    }

    public Wid(string? wid) : this(IdText.Parse(wid, "wid > 0"))
    {
    }

    /// <summary>
    /// Stores the parsed value without a further check.
    /// </summary>
    private Wid(IdText parsed)
    {
        wid = parsed.Value;
    }

    public long Value => wid;

    public override string ToString() => wid.ToString(CultureInfo.InvariantCulture);

    public override int GetHashCode() => wid.GetHashCode();

    public override bool Equals(object? o) => o is Wid other && Equals(other);

    public bool Equals(Wid o) => wid == o.wid;

    public static bool operator ==(Wid a, Wid b) => a.wid == b.wid;

    public static bool operator !=(Wid a, Wid b) => a.wid != b.wid;
}
