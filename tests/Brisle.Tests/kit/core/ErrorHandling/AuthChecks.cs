/*
 * Supplies the rows and dispatchers for theories that test authentication preconditions in two
 * forms. A row of Cases names a client kind, a check, whether an id is passed and the expected
 * text. A theory turns the kind into a stub through Client and hands it to Single or Collected,
 * which run the same check either directly or through a collector. Both dispatchers must therefore
 * map a check name to the same precondition.
 */
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.ErrorHandling;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Core.ErrorHandling;

/// <summary>The authentication checks over every kind of client, shared by the single and collecting forms.</summary>
public static class AuthChecks
{
    public const string NoUser = "Precondition Failed! serviceClient has user auth. ";
    public const string NoInternal = "Precondition Failed! serviceClient has internal auth. ";
    /// <summary>
    /// A null client gets this text from the either, pid and wid checks, while the user and
    /// internal checks report it as missing auth, just like a client with neither.
    /// </summary>
    public const string NullClient = "Precondition Failed! Object is null when it's supposed to be not null. serviceClient";
    public const string Neither = "Precondition Failed! Statement is not true. serviceClient has user or internal auth.";
    /// <summary>
    /// User auth forbids an id and internal auth demands one, so a client with both fails either
    /// way: no id gives IdMissing, an id gives IdGiven.
    /// </summary>
    public const string IdGiven = "Precondition Failed! Nullable struct is not null when it's supposed to be null. ";
    public const string IdMissing = "Precondition Failed! Nullable struct is null when it's supposed to be not null. ";

    /// <summary>
    /// An unknown kind throws, so a misspelt row fails instead of testing the wrong client.
    /// </summary>
    public static ServiceClientBase? Client(string kind) => kind switch
    {
        "null" => null,
        "none" => new AuthStubClient(false, false),
        "user" => new AuthStubClient(true, false),
        "internal" => new AuthStubClient(false, true),
        "both" => new AuthStubClient(true, true),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // client kind, check, whether an id is given, expected failure text (null: passes)
    public static TheoryData<string, string, bool, string?> Cases => new()
    {
        { "null", "user", false, NoUser },
        { "none", "user", false, NoUser },
        { "user", "user", false, null },
        { "internal", "user", false, NoUser },
        { "both", "user", false, null },
        { "null", "internal", false, NoInternal },
        { "none", "internal", false, NoInternal },
        { "user", "internal", false, NoInternal },
        { "internal", "internal", false, null },
        { "null", "either", false, NullClient },
        { "none", "either", false, Neither },
        { "user", "either", false, null },
        { "internal", "either", false, null },
        { "both", "either", false, null },
        { "null", "pid", true, NullClient },
        { "none", "pid", false, Neither },
        { "user", "pid", false, null },
        { "user", "pid", true, IdGiven },
        { "internal", "pid", false, IdMissing },
        { "internal", "pid", true, null },
        { "both", "pid", false, IdMissing },
        { "both", "pid", true, IdGiven },
        { "null", "wid", false, NullClient },
        { "none", "wid", true, Neither },
        { "user", "wid", false, null },
        { "user", "wid", true, IdGiven },
        { "internal", "wid", false, IdMissing },
        { "internal", "wid", true, null },
        { "both", "wid", false, IdMissing },
        { "both", "wid", true, IdGiven },
    };

    /// <summary>
    /// The last arm takes any name it does not know as the wid check, so a new check needs an arm
    /// of its own above it. The casts to Pid? and Wid? pick the overload even when the id is null.
    /// </summary>
    public static PreconditionsResult Single(string check, ServiceClientBase? client, bool withId) => check switch
    {
        "user" => Preconditions.HasUserAuth(client),
        "internal" => Preconditions.HasInternalAuth(client),
        "either" => Preconditions.HasUserOrInternalAuth(client),
        "pid" => Preconditions.HasUserOrInternalAuth(client, withId ? new Pid(5) : (Pid?)null),
        _ => Preconditions.HasUserOrInternalAuth(client, withId ? new Wid(5) : (Wid?)null),
    };

    /// <summary>
    /// The collector comes by reference so that failures land in the caller's own value, which the
    /// test inspects afterwards, and not in a copy.
    /// </summary>
    public static PreconditionsResult Collected(ref MultiPreconditions checks, string check, ServiceClientBase? client, bool withId) => check switch
    {
        "user" => checks.HasUserAuth(client),
        "internal" => checks.HasInternalAuth(client),
        "either" => checks.HasUserOrInternalAuth(client),
        "pid" => checks.HasUserOrInternalAuth(client, withId ? new Pid(5) : (Pid?)null),
        _ => checks.HasUserOrInternalAuth(client, withId ? new Wid(5) : (Wid?)null),
    };
}
