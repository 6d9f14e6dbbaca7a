namespace Welkor.Core.JsonUtil;

/// <summary>A JSON text did not have the shape the reader was asked for.</summary>
public sealed class ParseException : Exception
{
    public ParseException(string message, TextLocation location, string lastToken)
        : base(message)
    {
        Location = location;
        LastToken = lastToken;
    }

    public TextLocation Location { get; }

    /// <summary>The text of the token being read when the error was found.</summary>
    public string LastToken { get; }
}
