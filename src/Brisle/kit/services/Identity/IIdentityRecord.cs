using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

/// <summary>A record that writes itself as one JSON object, with its secrets shown or masked.</summary>
internal interface IIdentityRecord
{
    void WriteJson(JsonFragment w, bool masked);
}
