namespace Welkor.Wdk.Services.Common;

/// <summary>The classification of a failed service call.</summary>
public enum TransportError
{
    None = 1,
    Unknown = -1,
    InternalError = -2,
    CouldNotSerializeRequest = -3,
    CouldNotDeserializeResponse = -4,
    Timeout = -5,
    PreconditionFailed = -6,
}
