/*
 * Wraps a social network's user id as an immutable value. The constructor checks the text once,
 * and refused text is stored as null, so it equals default(Snuid).
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Common;

/// <summary>The user id within a social network; null is unset. Exactly null, "", "0" and "1" are refused.</summary>
public readonly struct Snuid : IEquatable<Snuid>
{
    private const string NotSetText = "not set";

    private readonly string? snuid;

    public Snuid(string? snuid)
    {
        var checks = new MultiPreconditions();
        checks.NotNullOrEmpty(snuid);
        checks.True(snuid != "0", "'0' is invalid Snuid");
        // The comparison is with the exact text, so "01" passes.
        checks.True(snuid != "1", "'1' is invalid Snuid");
        this.snuid = checks.IsSuccessful ? snuid : null;
    }

    public override string ToString() => snuid ?? NotSetText;

    /// <summary>
    /// Unset ids compare equal, so they must share one hash.
    /// </summary>
    public override int GetHashCode() => snuid == null ? 0 : snuid.GetHashCode();

    public override bool Equals(object? o) => o is Snuid other && Equals(other);

    public bool Equals(Snuid o) => string.Equals(snuid, o.snuid, StringComparison.Ordinal);

    public static bool operator ==(Snuid a, Snuid b) => a.Equals(b);

    public static bool operator !=(Snuid a, Snuid b) => !a.Equals(b);
}
