namespace Welkor.Core.JsonUtil;

public static class JsonPatchOperationUtil
{
    public static JsonFragment ToJson(IEnumerable<JsonPatchOperation>? operations)
    {
        var json = new JsonFragment(false);
        ToJson(operations, json);
        return json;
    }

    /// <summary>Writes the operations as an array, in list order; "null" for a missing list.</summary>
    public static void ToJson(IEnumerable<JsonPatchOperation>? operations, JsonFragment json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (operations == null)
        {
            json.WriteNull();
            return;
        }
        json.ArrayBegin(0);
        foreach (JsonPatchOperation operation in operations) operation.ToJson(json);
        json.ArrayEnd();
    }
}
