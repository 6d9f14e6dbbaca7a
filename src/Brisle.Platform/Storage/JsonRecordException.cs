namespace Brisle.Platform.Storage;

/// <summary>A text that is not the JSON of the record asked for (malformed, or a value of the wrong kind).</summary>
public sealed class JsonRecordException(string message, Exception? inner = null) : FormatException(message, inner);
