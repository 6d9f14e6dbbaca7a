namespace Welkor.Metrics.Analytics;

/// <summary>The base of every analytics hook record.</summary>
public class HooksBaseEventArgs : EventArgs
{
}
