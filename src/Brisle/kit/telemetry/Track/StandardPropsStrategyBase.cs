using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Track;

/// <summary>Writes the members that name the player and the device into a request; false when it cannot.</summary>
public abstract class StandardPropsStrategyBase
{
    public abstract bool Write(JsonFragment request, bool writeOverrideSnid, bool writeWid);
}
