namespace Brisle.Utilities.Logging;

/// <summary>The device's files need no extra step to persist, so the logger uses this one.</summary>
public sealed class EmptyFileSystemSyncer : IFileSystemSyncer
{
    public void Sync()
    {
    }
}
