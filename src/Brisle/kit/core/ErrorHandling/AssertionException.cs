namespace Welkor.Core.ErrorHandling;

/// <summary>Raised by the kit's assertions when no assertion callback is installed.</summary>
public class AssertionException : Exception
{
    public AssertionException(string message) : base(message)
    {
    }
}
