/*
 * Writes the "copy" operation as op, from and path; the constructor takes from before path, and
 * swapping them compiles but reverses the copy.
 */
namespace Welkor.Core.JsonUtil;

public sealed class JsonPatchOperationCopy : JsonPatchOperation
{
    public JsonPatchOperationCopy(string? from, string? path)
        : base(path)
    {
        From = from;
    }

    public string? From { get; }

    public override void ToJson(JsonFragment json)
    {
        json.ObjectBegin(3);
        json.Put("op", "copy");
        json.Put("from", From);
        json.Put("path", Path);
        json.ObjectEnd();
    }
}
