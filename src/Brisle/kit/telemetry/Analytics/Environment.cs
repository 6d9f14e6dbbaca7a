namespace Welkor.Metrics.Analytics;

/// <summary>The build's environment; its member name goes into the device-identifier associations.</summary>
public enum Environment
{
    Development = 0,
    Sandbox = 1,
    Production = 2,
}
