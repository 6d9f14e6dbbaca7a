/*
 * Sorts identity failures into kinds a caller can branch on. Unknown, PreconditionFailure,
 * RequestParseException and NoConnection have no text in IdentityServiceUtils' error map; the
 * others do.
 */
namespace Welkor.Wdk.Services.Identity;

public enum IdentityServiceErrorCategory
{
    Unknown = 0,
    PreconditionFailure = 1,
    InvalidAppId = 2,
    AuthMalformed = 3,
    ExternalLoginNotAttached = 4,
    InvalidExtToken = 5,
    InvalidAuthToken = 6,
    Secure = 7,
    NotFound = 8,
    Inactive = 9,
    ExtLoginAttachedToDifferentAccount = 10,
    AuthMethodAlreadyAttached = 11,
    ServerInternal = 12,
    MalformedRequest = 13,
    RequestParseException = 14,
    SecurityChallenge = 15,
    LoginAttachedToDifferentUserAccount = 16,
    NoConnection = 17,
}
