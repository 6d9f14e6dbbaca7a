/*
 * Writes the "remove" operation, which has no value, so ObjectBegin gets 2 for op and path alone.
 */
namespace Welkor.Core.JsonUtil;

public sealed class JsonPatchOperationRemove : JsonPatchOperation
{
    public JsonPatchOperationRemove(string? path)
        : base(path)
    {
    }

    public override void ToJson(JsonFragment json)
    {
        json.ObjectBegin(2);
        json.Put("op", "remove");
        json.Put("path", Path);
        json.ObjectEnd();
    }
}
