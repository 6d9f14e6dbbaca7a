/*
 * Names the build types; BuildInfo reports PRODUCTION unless the device overrides it.
 */
namespace Brisle.Build;

public enum BuildType
{
    DEBUG = 0,
    ADHOC = 1,
    PRODUCTION = 2,
}
