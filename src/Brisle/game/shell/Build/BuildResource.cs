using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Build;

/// <summary>Reads a JSON resource written by the build into a record of its own.</summary>
internal static class BuildResource
{
    // Every caller takes the build's facts for granted, so a missing or broken resource must not throw:
    // it is reported once and the fallback stands in.
    public static T Load<T>(string name, string description, Func<T> fallback)
    {
        HostContext? host = Host.IsSet ? Host.Current : null;
        string? text = null;
        string? problem = null;
        try
        {
            text = host == null ? new TextResources(TextResources.DefaultFolder).Load(name) : TextResources.Of(host).Load(name);
            if (text == null) problem = "is missing";
        }
        catch (Exception ex)
        {
            problem = "could not be read: " + ex.Message;
        }
        if (text != null)
        {
            try
            {
                return JsonRecord.FromJson<T>(text);
            }
            catch (Exception ex)
            {
                problem = "is not valid: " + ex.Message;
            }
        }
        host?.Log.Error($"{description} \"{name}\" {problem}");
        return fallback();
    }
}
