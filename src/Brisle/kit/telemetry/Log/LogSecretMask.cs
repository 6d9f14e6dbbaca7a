using System.Text.RegularExpressions;

namespace Welkor.Wdk.Services.Log;

/// <summary>
/// Hides credentials that a log text may carry (a request's header dump, an error that quotes a token)
/// before the text leaves the device: the values of the secret headers and the word after "token".
/// </summary>
internal static class LogSecretMask
{
    public const string MaskedValue = "***";

    private static readonly Regex headerValue = new(
        @"(?<name>\b(?:Authorization|app-secret)[""']?\s*[:=]\s*[""']?)(?<value>[^\r\n""']+)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private static readonly Regex tokenText = new(
        @"(?<name>\btoken\s+)(?<value>[^\s""',;]+)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    public static string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        bool header = text.Contains("authorization", StringComparison.OrdinalIgnoreCase)
            || text.Contains("app-secret", StringComparison.OrdinalIgnoreCase);
        bool token = text.Contains("token", StringComparison.OrdinalIgnoreCase);
        if (header) text = headerValue.Replace(text, "${name}" + MaskedValue);
        if (token) text = tokenText.Replace(text, static m => m.Groups["value"].Value == MaskedValue ? m.Value : m.Groups["name"].Value + MaskedValue);
        return text;
    }
}
