using System.Text;

namespace Brisle.Platform.Sdk;

/// <summary>
/// A stand-in service's own file in the data folder: one text per line, UTF-8 without BOM, flushed per line,
/// moved aside to "{name}.1" once it passes <see cref="MaxBytes"/> so it never fills the disk. A file that
/// cannot be written loses the line and never takes the game down with it.
/// </summary>
public sealed class LineFile
{
    /// <summary>The size, in bytes, past which the file is moved aside and started again.</summary>
    public const long MaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private readonly object gate = new();
    private StreamWriter? writer;
    private long written;

    public LineFile(string path) => Path = path;

    public string Path { get; }

    public void Append(string text)
    {
        lock (gate)
        {
            try
            {
                if (writer == null)
                {
                    writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Utf8NoBom) { AutoFlush = true };
                    written = writer.BaseStream.Length;
                }
                writer.Write(text);
                writer.Write('\n');
                written += Utf8NoBom.GetByteCount(text) + 1;
                if (written > MaxBytes)
                {
                    writer.Dispose();
                    writer = null;
                    File.Move(Path, Path + ".1", overwrite: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                writer?.Dispose();
                writer = null;
            }
        }
    }
}
