using System.Text;

namespace Brisle.Platform.Web;

/// <summary>Builds an "application/x-www-form-urlencoded" body, fields in the order they were added.</summary>
public sealed class UrlEncodedForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly StringBuilder text = new();

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (text.Length > 0) text.Append('&');
        text.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
    }

    public byte[] Data => Encoding.UTF8.GetBytes(text.ToString());

    /// <summary>The headers a request must carry to send <see cref="Data"/>.</summary>
    public Dictionary<string, string> Headers => new() { ["Content-Type"] = ContentType };
}
