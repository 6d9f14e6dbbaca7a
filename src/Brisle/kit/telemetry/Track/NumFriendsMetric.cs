/*
 * Selects which friend count a numFriends call reports through CreateNumFriendsTrack.
 */
namespace Welkor.Wdk.Services.Track;

public enum NumFriendsMetric
{
    NumNeighbor = 0,
    NumSnFriends = 1,
    NumFriendsWithApp = 2,
    NumNonFriendNeighbors = 3,
}
