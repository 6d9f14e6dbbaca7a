/*
 * Names an event's kind; KelRequests sends the member name lower-cased.
 */
namespace Welkor.Wdk.Services.Kel;

public enum KelEventType
{
    View = 0,
    Result = 1,
}
