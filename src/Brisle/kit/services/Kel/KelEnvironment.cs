/*
 * Selects the environment text that KelRequests writes into a request body.
 */
namespace Welkor.Wdk.Services.Kel;

public enum KelEnvironment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}
