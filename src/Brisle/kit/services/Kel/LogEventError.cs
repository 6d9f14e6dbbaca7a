/*
 * Lists why one event was not logged. The reply's codes are matched to these member names, and
 * Unknown also stands for a code that matches none.
 */
namespace Welkor.Wdk.Services.Kel;

public enum LogEventError
{
    Unknown = -1,
    InternalError = -2,
    ExperimentDoesNotExist = -3,
    PlatformNotFound = -4,
    ConfigurationNotFound = -5,
    NoEventType = -6,
    InvalidAssignEvent = -7,
    InvalidEventPayload = -8,
    InvalidEventPayloadExperiment = -9,
    InvalidEventPayloadEnvironment = -10,
    InvalidEventPayloadMac = -11,
    MissingEventPayload = -12,
    InvalidTrackingId = -13,
    InvalidPayloadEvents = -14,
    InvalidPayloadLogMulti = -15,
}
