namespace Welkor.Core.ErrorHandling;

/// <summary>Kept for completeness of the kit's surface; carries nothing.</summary>
public class PreconditionsFail
{
    public PreconditionsFail()
    {
    }
}
