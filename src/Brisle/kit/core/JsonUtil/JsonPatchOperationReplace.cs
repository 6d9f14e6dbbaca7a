/*
 * Writes the "replace" operation as op, path and value; a null Value goes through PutValue as JSON
 * null, so the member is never dropped.
 */
namespace Welkor.Core.JsonUtil;

public sealed class JsonPatchOperationReplace : JsonPatchOperation
{
    public JsonPatchOperationReplace(string? path, JsonFragment? value)
        : base(path)
    {
        Value = value;
    }

    public JsonFragment? Value { get; }

    public override void ToJson(JsonFragment json)
    {
        json.ObjectBegin(3);
        json.Put("op", "replace");
        json.Put("path", Path);
        PutValue(json, Value);
        json.ObjectEnd();
    }
}
