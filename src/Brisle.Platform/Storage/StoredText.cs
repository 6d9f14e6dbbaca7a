namespace Brisle.Platform.Storage;

/// <summary>
/// A text value for the preference store made of the first characters of a buffer that its maker never
/// changes again, then a fixed ending. A long text that grows by a little each time (an action log) can so
/// be stored again without copying it on the caller's thread: the store's writer reads the buffer.
/// </summary>
public sealed class StoredText
{
    private readonly char[] buffer;
    private readonly int length;
    private readonly string ending;
    private string? text;

    /// <param name="buffer">Characters 0 to <paramref name="length"/> must never change once this is made.</param>
    public StoredText(char[] buffer, int length, string ending)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        this.buffer = buffer;
        this.length = length;
        this.ending = ending ?? string.Empty;
    }

    public int Length => length + ending.Length;

    /// <summary>Copies the whole text into <paramref name="destination"/>, which holds at least <see cref="Length"/> characters.</summary>
    public void CopyTo(Span<char> destination)
    {
        buffer.AsSpan(0, length).CopyTo(destination);
        ending.AsSpan().CopyTo(destination[length..]);
    }

    /// <summary>The text, made once on first use.</summary>
    public override string ToString() => text ??= string.Concat(buffer.AsSpan(0, length), ending);
}
