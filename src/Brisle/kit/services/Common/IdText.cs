using System.Globalization;
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Common;

/// <summary>The shared parse of a numeric account or player id: the valid number, or 0 after a reported failure.</summary>
internal readonly struct IdText
{
    private IdText(long value)
    {
        Value = value;
    }

    public long Value { get; }

    public static IdText Parse(string? text, string positiveCheck)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
        {
            Preconditions.True(false, "unable to parse '{0}' as long", text);
            return new IdText(0);
        }
        return new IdText(Preconditions.True(number > 0, positiveCheck) ? number : 0);
    }
}
