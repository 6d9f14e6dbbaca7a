namespace Brisle.Fakes;

/// <summary>
/// One record the fake received in a "/track/logBatch" body: its batch uuid, its index and its JSON text;
/// <see cref="Delivered"/> when the whole 200 answer to that body was sent.
/// </summary>
public sealed record FakeTrackRecord(string Uuid, int Index, string Record, bool Delivered);
