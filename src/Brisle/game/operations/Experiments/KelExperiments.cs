/*
 * Holds the names under which ForceUpdateManager and TosPpManager look up their experiments;
 * RequestOrder is a separate list, which a new constant does not join by itself.
 */
namespace Brisle.Operations;

/// <summary>The experiments the game asks for, in request order.</summary>
public static class KelExperiments
{
    public const string iOSForceUpdate = "Brisle_ForceUpdateClient_iOS";
    public const string AndroidForceUpdate = "Brisle_ForcedUpdateClient_Android";
    public const string CCPAOptStatus = "ccpa_all_games";
    public const string TosPp = "Brisle_Tos_PP_Update";

    public static readonly IReadOnlyList<string> RequestOrder = [iOSForceUpdate, AndroidForceUpdate, CCPAOptStatus, TosPp];
}
