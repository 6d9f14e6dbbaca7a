/*
 * Chosen when an AttributionConfig is constructed; AttributionSdk.Start records the member's name
 * as text, so renaming one changes the call file.
 */
namespace Brisle.Platform.Sdk;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
