namespace Welkor.Core.JsonUtil;

/// <summary>One operation of a JSON patch document; it writes itself as one object.</summary>
public abstract class JsonPatchOperation
{
    protected JsonPatchOperation(string? path)
    {
        Path = path;
    }

    public string? Path { get; }

    public abstract void ToJson(JsonFragment json);

    public JsonFragment ToJson()
    {
        var json = new JsonFragment(false);
        ToJson(json);
        return json;
    }

    protected static void PutValue(JsonFragment json, JsonFragment? value)
    {
        if (value == null) json.PutNull("value");
        else json.Put("value", value);
    }
}
