namespace Welkor.Metrics.Analytics;

/// <summary>A sampler question; subscribers leave their answer in <see cref="Tracked"/>, which starts as the default.</summary>
public class SamplerBaseEventArgs : EventArgs
{
    public bool Tracked { get; set; }
}
