namespace Welkor.Wdk.Services.Kel;

/// <summary>Failures of a whole experiment request; the declaration order is the order error texts are searched in.</summary>
public enum KelServiceError
{
    Unknown = -1,
    ImplementationError = -2,
    PathNotFound = -100,
    InvalidAuthorization = -101,
    InvalidContentType = -102,
    InvalidPayloadAssign = -103,
    SnidAndUserIdNotFound = -104,
    WidNotFound = -105,
    InvalidPayloadAssignMulti = -106,
    InvalidMessagePayload = -107,
    ExperimentAssignmentFailure = -108,
    ClientTimeout = -109,
    InternalError = -110,
    LookupErrorClientidGroups = -111,
    LookupInvalidClientidGroups = -112,
    LookupErrorAttributeDefinitions = -113,
    BadGateway = -114,
    UnexpectedResult = -115,
    MaxRequestBodySizeExceeded = -116,
    InvalidPayload = -117,
}
