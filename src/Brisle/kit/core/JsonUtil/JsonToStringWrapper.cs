namespace Welkor.Core.JsonUtil;

/// <summary>Lets a map be logged lazily: its indented JSON is made only when the text is asked for.</summary>
public sealed class JsonToStringWrapper
{
    private readonly IDictionary<string, object> json;

    public JsonToStringWrapper(IDictionary<string, object> json)
    {
        this.json = json;
    }

    public override string ToString() => Json.SerializeHumanReadable(json) ?? string.Empty;
}
