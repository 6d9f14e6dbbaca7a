/*
 * Declares calls that take a URI and a method and return a task with the reply as a JSON
 * dictionary or as text. Authentication, session and extra headers are state set on the client
 * beforehand, not arguments of each call. The overloads with an overrideSession are the exception,
 * since they name a session for that one call.
 */
using Welkor.Core.Net;

namespace Welkor.Wdk.Services.Common;

/// <summary>Calls to the maker's services below the configured base URL, with the application and session headers.</summary>
public interface IServiceClient
{
    bool HasUserAuth { get; }
    bool HasInternalAuth { get; }
    ServiceSession? Session { get; }
    Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method);
    Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method, Dictionary<string, object>? requestParams);
    Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method, string? request);
    /// <summary>
    /// In ServiceClient a null overrideSession falls back to the session held by the client.
    /// </summary>
    Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method, Dictionary<string, object>? requestParams, ServiceSession? overrideSession);
    Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, Dictionary<string, object>? requestParams);
    Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method);
    Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request);
    Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, Dictionary<string, object>? requestParams, ServiceSession? overrideSession);
    /// <summary>
    /// The task itself may be null, so check it before awaiting; awaiting null throws.
    /// </summary>
    Task<bool>? WaitForReady();
    void SetInternalAuth();
    void SetInternalAuth(string? appSecret);
    void SetSession(ServiceSession? session);
    void SetAdditionnalHeaders(Dictionary<string, string>? headers);
    void SetWtAppLoadId(long? wtAppLoadId);
    event EventHandler? SessionIsSet;
    event EventHandler? Ready;
}
