/*
 * Adds nothing to LogModifier, so it stamps entries exactly as that class does.
 */
namespace Welkor.Wdk.Services.Log;

public class CustomLogModifier : LogModifier
{
}
