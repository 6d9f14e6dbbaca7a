namespace Brisle.Fakes;

/// <summary>Kinds of body a client must survive.</summary>
public enum FakeGarbage
{
    Html,
    TruncatedJson,
    Binary,
    WrongShape,
    Megabytes,
    DeepNesting,
}
