/*
 * Keys the optional advertising identifiers that Create and Recover send.
 */
namespace Welkor.Wdk.Services.Identity;

public enum AdvertisementIdentitifer
{
    Idfa = 0,
    Idfv = 1,
    AndroidId = 2,
    GoogleAdvertisingId = 3,
}
