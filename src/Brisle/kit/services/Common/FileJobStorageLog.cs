namespace Welkor.Wdk.Services.Common;

/// <summary>The tag of the file job queue's logger.</summary>
public class FileJobStorageLog
{
}
