namespace Brisle.Platform.Sdk;

/// <summary>What the advertising service reports of one impression (the fields the game's tracking reads).</summary>
public sealed record AdImpression(
    string Id,
    string AdUnitId,
    string AdUnitName,
    string AdUnitFormat,
    string AdGroupId,
    string AdGroupName,
    string NetworkName,
    string Placement,
    string Country,
    string Currency,
    string Precision,
    double? Revenue);
