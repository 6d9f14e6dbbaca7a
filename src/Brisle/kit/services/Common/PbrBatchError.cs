using Welkor.Core.Net;

namespace Welkor.Wdk.Services.Common;

/// <summary>The failure of a whole "_batch" call: its status and the maker's error headers.</summary>
public sealed record PbrBatchError(int HttpCode, string? Category, string? Message)
{
    public static PbrBatchError From(IWebResponse response) =>
        new(response.Status, response.GetHeader("Error-Category"), response.GetHeader("Error-Message"));
}
