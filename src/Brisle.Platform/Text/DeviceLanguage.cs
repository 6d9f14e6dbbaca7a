using System.Globalization;

namespace Brisle.Platform.Text;

/// <summary>The device's language as a two-letter code, read from the desktop's locale settings.</summary>
public static class DeviceLanguage
{
    public const string English = "en";
    private static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    public static string Read() => Read(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    public static string Read(Func<string, string?> environment, CultureInfo fallback)
    {
        foreach (string name in Variables)
        {
            string? code = FromLocale(environment(name));
            if (code != null) return code;
        }
        string iso = fallback.TwoLetterISOLanguageName;
        return iso.Length == 2 && iso != "iv" ? iso : English;
    }

    // "de_DE.UTF-8", "pt_BR:pt", "fr" -> "de", "pt", "fr"; "C" and "POSIX" say nothing about a language.
    private static string? FromLocale(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        string first = value.Split(':')[0];
        int cut = first.IndexOfAny(['_', '.', '@', '-']);
        string code = (cut >= 0 ? first[..cut] : first).ToLowerInvariant();
        if (code is "c" or "posix" || code.Length < 2 || code.Length > 3 || !code.All(char.IsAsciiLetterLower)) return null;
        return code;
    }
}
