namespace Welkor.Metrics.Analytics;

/// <summary>
/// Names one begun entry. Ordering is by the signed difference of the ids, so an id issued after the counter
/// wrapped back to the first valid one still orders after those issued before the wrap.
/// </summary>
public readonly struct RecordedEventId : IEquatable<RecordedEventId>, IComparable<RecordedEventId>
{
    public const uint InvalidId = 0;
    public const uint FirstValidId = 1;

    public RecordedEventId(uint id)
    {
        Id = id;
    }

    public uint Id { get; }

    public bool Equals(RecordedEventId other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is RecordedEventId other && Equals(other);

    public override int GetHashCode() => Id.GetHashCode();

    public int CompareTo(RecordedEventId other) => Math.Sign(unchecked((int)(Id - other.Id)));

    public static bool operator ==(RecordedEventId a, RecordedEventId b) => a.Equals(b);

    public static bool operator !=(RecordedEventId a, RecordedEventId b) => !a.Equals(b);

    public override string ToString() => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
