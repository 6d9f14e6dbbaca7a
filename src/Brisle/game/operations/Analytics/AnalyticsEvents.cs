/*
 * Keeps the names that identify each milestone as constants, and reads each token from the current
 * build settings on access. AttributionHelper sends a milestone's token together with its name,
 * while ConversionHelper sends the name alone, so changing a constant changes what both services
 * receive.
 */
using Brisle.Build;

namespace Brisle.Operations.Analytics;

/// <summary>The install milestones, and the first attribution service's token of each (build settings).</summary>
public static class AnalyticsEvents
{
    public const string AppOpen = "app_open";
    public const string FirstCardMove = "1st_card_move";
    public const string FirstGameEnd = "1st_game_end";
    public const string SecondGameStart = "2nd_game_start";
    public const string SecondGameEnd = "2nd_game_end";
    public const string HintUsed = "hint_used";

    /// <summary>The one value of the game-end milestones.</summary>
    public const string Result = "result";
    /// <summary>
    /// A won game goes out as result=success and a lost one as result=fail; each helper picks the
    /// text in its own Result method.
    /// </summary>
    public const string Success = "success";
    public const string Fail = "fail";

    public static string AppOpenToken => BuildSettings.Current.AppOpenToken;
    public static string FirstCardMoveToken => BuildSettings.Current.FirstCardMoveToken;
    public static string FirstGameEndToken => BuildSettings.Current.FirstGameEndToken;
    public static string SecondGameStartToken => BuildSettings.Current.SecondGameStartToken;
    public static string SecondGameEndToken => BuildSettings.Current.SecondGameEndToken;
    public static string HintUsedToken => BuildSettings.Current.HintUsedToken;
}
