namespace Brisle.Platform.UI.Text;

/// <summary>
/// Widths from a small table of character classes, close to a sans-serif face. Used where no font metrics
/// are installed; layout then stays deterministic on every machine.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float AscentRatio => 0.93f;
    public float LineHeightRatio => 1.17f;

    public float MeasureWidth(string text, float size, bool bold)
    {
        float em = 0;
        foreach (char c in text) em += CharEm(c);
        return em * size * (bold ? 1.07f : 1f);
    }

    private static float CharEm(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'j' or 'l' or '!' or '|' or '\'' or '.' or ',' or ':' or ';' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.39f,
        'm' or 'w' or 'M' or 'W' => 0.92f,
        >= 'A' and <= 'Z' => 0.70f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.58f,
    };
}
