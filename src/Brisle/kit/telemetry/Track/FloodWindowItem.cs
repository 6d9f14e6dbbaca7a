namespace Welkor.Wdk.Services.Track;

/// <summary>Calls or batches counted against a flood limit at one instant.</summary>
public readonly record struct FloodWindowItem(int Count, DateTime Timestamp);
