namespace Brisle.Platform.Sdk;

/// <summary>One call of the share sheet, as the caller made it.</summary>
public sealed record ShareRequest(string Text, string Type, string? Subject, string? File, string ChooserTitle);
