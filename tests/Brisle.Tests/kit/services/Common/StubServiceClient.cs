/*
 * Fills in the members of ServiceClientBase so that a test's client has to override only the calls
 * it uses. The request methods throw as soon as they are called, so an unexpected request fails at
 * the caller instead of in a task that nobody may await. The state members report that nothing is
 * set, and the setters accept their arguments and drop them, so code that configures a client can
 * still run against this one.
 */
using Welkor.Core.Net;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>A service client without a session or settings whose calls are not supported; a test client overrides what it needs.</summary>
public abstract class StubServiceClient : ServiceClientBase
{
    public override bool HasUserAuth => false;
    public override ServiceSession? Session => null;
    public override ServicesSettings? Settings => null;
    /// <summary>
    /// The empty accessors accept a handler without keeping it, so it is never called. A test that
    /// waits for this event must override it.
    /// </summary>
    public override event EventHandler? SessionIsSet { add { } remove { } }
    public override event EventHandler? Ready { add { } remove { } }

    /// <summary>
    /// No overload forwards to another, so a derived client must override the exact signature that
    /// the code under test ends up calling.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method,
        string? request, ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request,
        ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    public override Task<ServiceClientResult<Dictionary<string, object>>> SimpleRequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    /// <summary>
    /// Null means there is no task to wait for. Awaiting null throws, so callers must check first.
    /// </summary>
    public override Task<bool>? WaitForReady() => null;
    public override void SetAdditionnalHeaders(Dictionary<string, string>? headers) { }
    public override void SetInternalAuth(string? appSecret) { }
    /// <summary>
    /// The session is not kept: Session stays null and HasUserAuth false afterwards, so a client
    /// that needs one must override those as well.
    /// </summary>
    public override void SetSession(ServiceSession? session) { }
    public override void SetWtAppLoadId(long? wtAppLoadId) { }
    protected override void Dispose(bool disposing) { }
}
