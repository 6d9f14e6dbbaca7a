using System.IO.Compression;

namespace Welkor.Wdk.Services.Common;

/// <summary>Turns service results into the typed outcomes of the services, by the maker's server conventions.</summary>
public static partial class ServiceUtils
{
    /// <summary>A gzip writer at the fastest level that leaves <paramref name="memory"/> open for reading.</summary>
    public static GZipStream CreateGzipCompressionStream(MemoryStream memory) =>
        new(memory, CompressionLevel.Fastest, leaveOpen: true);
}
