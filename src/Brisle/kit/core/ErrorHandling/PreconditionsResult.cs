namespace Welkor.Core.ErrorHandling;

/// <summary>The outcome of one check: passing, or failed with its text.</summary>
public readonly struct PreconditionsResult
{
    public PreconditionsResult(string? errorMessage)
    {
        ErrorMessage = errorMessage;
    }

    /// <summary>Null when the check passed; otherwise the failure text.</summary>
    public string? ErrorMessage { get; }

    public static implicit operator bool(PreconditionsResult result) => result.ErrorMessage == null;

    public override string ToString() => ErrorMessage ?? "Passed";
}
