namespace Brisle.Operations.GDPR;

/// <summary>The common base of the compliance services; it has no members of its own.</summary>
public abstract class GdprServiceBase
{
}
