/*
 * Writes the "move" operation as op, from and path, the 3 given to ObjectBegin matching those
 * members; from precedes path in the constructor.
 */
namespace Welkor.Core.JsonUtil;

public sealed class JsonPatchOperationMove : JsonPatchOperation
{
    public JsonPatchOperationMove(string? from, string? path)
        : base(path)
    {
        From = from;
    }

    public string? From { get; }

    public override void ToJson(JsonFragment json)
    {
        json.ObjectBegin(3);
        json.Put("op", "move");
        json.Put("from", From);
        json.Put("path", Path);
        json.ObjectEnd();
    }
}
