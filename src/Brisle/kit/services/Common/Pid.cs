/*
 * Wraps a positive long as a value type whose equality and hash code rest on that number alone.
 * Numbers and text both pass a positive check, so "abc", "0" and "-5" all end as 0, the same value
 * as default(Pid).
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Common;

/// <summary>The player number of one game; 0 is unset. Invalid input gives an unset id, never a throw.</summary>
public readonly struct Pid : IEquatable<Pid>
{
    private readonly long pid;

    public Pid(long pid)
    {
        this.pid = Preconditions.True(pid > 0, "pid > 0") ? pid : 0;
    }

    public Pid(string? pid) : this(IdText.Parse(pid, "pid > 0"))
    {
    }

    /// <summary>
    /// Stores the value unchecked because IdText.Parse has already validated it and reported any
    /// failure.
    /// </summary>
    private Pid(IdText parsed)
    {
        pid = parsed.Value;
    }

    public long Value => pid;

    public Wid ToWid() => new(pid);

    public static Pid FromWid(Wid wid) => new(wid.Value);

    public override string ToString() => pid.ToString(CultureInfo.InvariantCulture);

    public override int GetHashCode() => pid.GetHashCode();

    public override bool Equals(object? o) => o is Pid other && Equals(other);

    public bool Equals(Pid o) => pid == o.pid;

    public static bool operator ==(Pid a, Pid b) => a.pid == b.pid;

    public static bool operator !=(Pid a, Pid b) => a.pid != b.pid;
}
