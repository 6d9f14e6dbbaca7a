namespace Brisle.Utilities.Logging;

/// <summary>Told after every change of the log files (a file created, a line written, a file deleted).</summary>
public interface IFileSystemSyncer
{
    void Sync();
}
