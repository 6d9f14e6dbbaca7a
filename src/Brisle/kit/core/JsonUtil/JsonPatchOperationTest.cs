/*
 * Writes the "test" operation as op, path and value; PutValue turns a null Value into an explicit
 * JSON null instead of omitting it.
 */
namespace Welkor.Core.JsonUtil;

public sealed class JsonPatchOperationTest : JsonPatchOperation
{
    public JsonPatchOperationTest(string? path, JsonFragment? value)
        : base(path)
    {
        Value = value;
    }

    public JsonFragment? Value { get; }

    public override void ToJson(JsonFragment json)
    {
        json.ObjectBegin(3);
        json.Put("op", "test");
        json.Put("path", Path);
        PutValue(json, Value);
        json.ObjectEnd();
    }
}
