/*
 * Gender values for demographic calls; the default value is Male, not Unknown.
 */
namespace Welkor.Wdk.Services.Track;

public enum Gender
{
    Male = 0,
    Female = 1,
    Unknown = 2,
}
