namespace Welkor.Metrics.Analytics.Adapters;

/// <summary>The analytics classification of a call, five levels from the widest to the narrowest.</summary>
public record Taxonomy
{
    /// <summary>Carries nothing: it only makes callers name the levels after it.</summary>
    public readonly struct ParamEnforcer
    {
    }

    public Taxonomy(ParamEnforcer enforcer = default, string? kingdom = null, string? phylum = null, string? @class = null,
        string? family = null, string? genus = null)
    {
        Kingdom = kingdom;
        Phylum = phylum;
        Class = @class;
        Family = family;
        Genus = genus;
    }

    public string? Kingdom { get; set; }

    public string? Phylum { get; set; }

    public string? Class { get; set; }

    public string? Family { get; set; }

    public string? Genus { get; set; }
}
