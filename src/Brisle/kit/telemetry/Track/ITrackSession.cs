namespace Welkor.Wdk.Services.Track;

/// <summary>What the batched service asks of the service client's session: whether a user is signed in, and the player id's text.</summary>
internal interface ITrackSession
{
    bool HasUserAuth { get; }

    /// <summary>Null when there is no session or it has no player id.</summary>
    string? PlayerIdText { get; }
}
