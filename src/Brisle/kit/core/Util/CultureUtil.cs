/*
 * Looks up cultures by name through the runtime's cache of read-only CultureInfo objects.
 */
using System.Globalization;

namespace Welkor.Core.Util;

public static class CultureUtil
{
    public static CultureInfo GetCultureInfo(string languageCode) => CultureInfo.GetCultureInfo(languageCode);
}
