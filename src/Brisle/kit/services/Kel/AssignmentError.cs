/*
 * Lists why one experiment got no variant. KelErrorCodes.GetError matches the reply's codes to
 * these member names, so renaming a member turns its code into Unknown.
 */
namespace Welkor.Wdk.Services.Kel;

public enum AssignmentError
{
    Unknown = -1,
    InternalError = -2,
    ChannelAssignmentFailure = -3,
    ChannelNotFound = -4,
    UnableToCreateChannelController = -5,
    ExperimentDoesNotExist = -6,
    RequiredAttributesUnavailable = -7,
    PlatformNotFound = -8,
    ConfigurationNotFound = -9,
    VariantAssignmentFailure = -10,
    VariantNotFound = -11,
    WekaRecommendationFailure = -12,
    UnableToGenerateEventPayloadMessage = -13,
    UnableToGenerateEventPayloadMac = -14,
}
