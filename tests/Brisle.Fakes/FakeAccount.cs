namespace Brisle.Fakes;

/// <summary>An account the fake made, with its install secret and current token.</summary>
public sealed record FakeAccount(long PlayerId, string InstallSecret, string Token, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt);
