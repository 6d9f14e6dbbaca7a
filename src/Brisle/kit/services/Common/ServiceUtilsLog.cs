namespace Welkor.Wdk.Services.Common;

/// <summary>The tag of the service helpers' logger.</summary>
public class ServiceUtilsLog
{
}
