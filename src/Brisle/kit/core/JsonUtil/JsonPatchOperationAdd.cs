/*
 * Writes the "add" operation as an object of op, path and value; a null Value still yields a value
 * member, holding JSON null.
 */
namespace Welkor.Core.JsonUtil;

public sealed class JsonPatchOperationAdd : JsonPatchOperation
{
    public JsonPatchOperationAdd(string? path, JsonFragment? value)
        : base(path)
    {
        Value = value;
    }

    public JsonFragment? Value { get; }

    public override void ToJson(JsonFragment json)
    {
        json.ObjectBegin(3);
        json.Put("op", "add");
        json.Put("path", Path);
        PutValue(json, Value);
        json.ObjectEnd();
    }
}
