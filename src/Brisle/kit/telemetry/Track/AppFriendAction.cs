/*
 * Tells LogAppFriend which friend change happened, with explicitly fixed numbers.
 */
namespace Welkor.Wdk.Services.Track;

public enum AppFriendAction
{
    Add = 0,
    Remove = 1,
}
