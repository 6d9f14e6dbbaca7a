/*
 * Builds the texts and bytes that FakeAnswer's factories wrap, and does the gzip work for the
 * writer. JSON is put together by joining strings: arguments named as JSON go in unchecked and
 * must already be valid, while plain messages pass through Quote.
 */
using System.IO.Compression;
using System.Text;

namespace Brisle.Fakes;

/// <summary>Body texts in the maker's conventions, and the odd bodies of the garbage answers.</summary>
public static class FakeBodies
{
    /// <summary>{"http_code":…,"data":…,"error_data":…}; a null part is left out.</summary>
    public static string Envelope(int httpCode, string? dataJson, string? errorDataJson = null)
    {
        var text = new StringBuilder("{\"http_code\":").Append(httpCode);
        if (dataJson != null) text.Append(",\"data\":").Append(dataJson);
        if (errorDataJson != null) text.Append(",\"error_data\":").Append(errorDataJson);
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Status 0 means success, so the error code and message are then ignored.
    /// </summary>
    public static string BodyStatus(int status, int errorCode = 0, string? message = null)
    {
        if (status == 0) return "{\"status\":0}";
        return "{\"status\":" + status + ",\"error\":{\"code\":" + errorCode + ",\"message\":" + Quote(message ?? string.Empty) + "}}";
    }

    /// <summary>{"code":…,"message":…}, the error object of an envelope or a body.</summary>
    public static string ErrorObject(int code, string message) => "{\"code\":" + code + ",\"message\":" + Quote(message) + "}";

    public static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    public static byte[] Binary(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each call, so a failing test can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The wrapper and quotes add 27 characters to the filler, so asking for 1000 gives 968 + 27 =
    /// 995.
    /// </summary>
    public static string LargeEnvelope(int approximateBytes) =>
        Envelope(200, Quote(new string('x', Math.Max(0, approximateBytes - 32))));

    /// <summary>
    /// Depth 3 gives "[[[]]]": balanced, so a parser can object only to the depth.
    /// </summary>
    public static string DeepNesting(int depth) => new string('[', depth) + new string(']', depth);

    public static byte[] Gzip(byte[] data)
    {
        using var memory = new MemoryStream();
        // The stream must be disposed before the bytes are read, because closing it writes the
        // last block and the gzip trailer.
        using (var zip = new GZipStream(memory, CompressionLevel.Fastest, leaveOpen: true)) zip.Write(data);
        return memory.ToArray();
    }

    /// <summary>The unzipped bytes, or null when the data is not gzip.</summary>
    public static byte[]? TryGunzip(byte[] data)
    {
        try
        {
            using var zip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
            using var output = new MemoryStream();
            // Bad data shows up while the copy reads it, not when the stream is created, so the
            // copy has to stay inside the try.
            zip.CopyTo(output);
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
