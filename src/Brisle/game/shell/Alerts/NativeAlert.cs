using Welkor.Core.Util;

namespace Brisle.Utilities;

/// <summary>
/// The system's own yes/no alert. The phone's side is empty: showing does nothing and no answer ever comes,
/// yet listeners may come and go from any thread.
/// </summary>
public static class NativeAlert
{
    private static Action<bool>? response;

    /// <summary>The player's answer (true: accepted).</summary>
    public static event Action<bool>? Response
    {
        add => CasEvents.Add(ref response, value);
        remove => CasEvents.Remove(ref response, value);
    }

    /// <summary>Nothing to set up on the phone.</summary>
    public static void Initialize()
    {
    }

    /// <summary>Does nothing on the phone.</summary>
    public static void ShowAlert(string title, string message, string accept, string reject)
    {
    }
}
