namespace Brisle.Tests.Kit.Services.Common;

/// <summary>A client that only answers which authentication it holds, for the checks that ask.</summary>
public sealed class AuthStubClient : StubServiceClient
{
    public AuthStubClient(bool user, bool @internal)
    {
        User = user;
        Internal = @internal;
    }

    public bool User { get; }
    public bool Internal { get; }

    public override bool HasUserAuth => User;
    public override bool HasInternalAuth => Internal;
}
