namespace Welkor.Wdk.Services.Track;

/// <summary>What a single call writes after its kind's members to name the player and the client.</summary>
internal enum SingleProps
{
    /// <summary>The standard properties of the service's strategy.</summary>
    Standard,

    /// <summary>"wid" and "clientId" only.</summary>
    Identity,

    /// <summary>"wid", "clientId", "primaryWid" and "primarySn".</summary>
    IdentityAndPrimary,

    /// <summary>Nothing: the call names its recipients itself.</summary>
    None,
}
