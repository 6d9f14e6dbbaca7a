/*
 * Checks how error codes sent as text become members of the Kel error enumerations, and how the
 * table of service errors is keyed. A well-formed error with an unknown code gives the fallback,
 * while an error object lacking its text code or message throws.
 */
using Welkor.Wdk.Services.Kel;

namespace Brisle.Tests.Kit.Services.Kel;

public class KelErrorCodesTests
{
    /// <summary>
    /// Letter case doesn't matter, but otherwise the whole text must match a member: a trailing
    /// space is enough to reject it.
    /// </summary>
    [Theory]
    [InlineData("VARIANT_NOT_FOUND", AssignmentError.VariantNotFound, "m")]
    [InlineData("EXPERIMENT_DOES_NOT_EXIST", AssignmentError.ExperimentDoesNotExist, "m")]
    [InlineData("experiment_does_not_exist", AssignmentError.ExperimentDoesNotExist, "m")]
    [InlineData("NO_SUCH_CODE", AssignmentError.Unknown, "Exception parsing error code.")]
    [InlineData("", AssignmentError.Unknown, "Exception parsing error code.")]
    // A general enumeration parse would take these as numbers or as a combination of members.
    [InlineData("-11", AssignmentError.Unknown, "Exception parsing error code.")]
    [InlineData("3", AssignmentError.Unknown, "Exception parsing error code.")]
    [InlineData("VARIANT_NOT_FOUND,CHANNEL_NOT_FOUND", AssignmentError.Unknown, "Exception parsing error code.")]
    [InlineData("VARIANT_NOT_FOUND ", AssignmentError.Unknown, "Exception parsing error code.")]
    public void CodesNameOnlyDefinedMembers(string code, AssignmentError expected, string message)
    {
        // The last argument decides both the enumeration the code is matched against and the value
        // given when nothing matches.
        var error = KelErrorCodes.GetError(code, "m", AssignmentError.Unknown);
        Assert.Equal(expected, error.Error);
        // The message passed in survives only when the code is known; otherwise a fixed text
        // replaces it and an exception is attached.
        Assert.Equal(message, error.Message);
        Assert.Equal(expected == AssignmentError.Unknown, error.Exception != null);
    }

    [Fact]
    public void TheErrorObjectNeedsTextCodeAndMessage()
    {
        Assert.Equal(LogEventError.NoEventType,
            KelErrorCodes.GetError(new Dictionary<string, object> { ["code"] = "NO_EVENT_TYPE", ["message"] = "x" }, LogEventError.Unknown).Error);
        Assert.ThrowsAny<Exception>(() => KelErrorCodes.GetError(new Dictionary<string, object> { ["code"] = "NO_EVENT_TYPE" }, LogEventError.Unknown));
        // A numeric code isn't converted to text or to a member.
        Assert.ThrowsAny<Exception>(() => KelErrorCodes.GetError(new Dictionary<string, object> { ["code"] = 3L, ["message"] = "x" }, LogEventError.Unknown));
    }

    [Fact]
    public void ServiceErrorsAreUpperSnakeInDeclarationOrder()
    {
        Dictionary<string, object> table = KelErrorCodes.BuildServiceErrors();
        // Adding a member to the enumeration changes this count, and one added at the end also
        // changes the last key checked below.
        Assert.Equal(20, table.Count);
        Assert.Equal(new[] { "UNKNOWN", "IMPLEMENTATION_ERROR", "PATH_NOT_FOUND" }, table.Keys.Take(3));
        Assert.Equal(KelServiceError.WidNotFound, table["WID_NOT_FOUND"]);
        // An underscore goes before each inner capital only, so Clientid stays a single word.
        Assert.Equal(KelServiceError.LookupErrorClientidGroups, table["LOOKUP_ERROR_CLIENTID_GROUPS"]);
        Assert.Equal("INVALID_PAYLOAD", table.Keys.Last());
    }
}
