using System.Reflection;
using System.Text;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Kel;

/// <summary>The service's upper-snake error codes and the enumeration members they stand for.</summary>
public static class KelErrorCodes
{
    public const string ParseFailureMessage = "Exception parsing error code.";

    /// <summary>PathNotFound gives PATH_NOT_FOUND.</summary>
    public static string ToUpperSnake(string memberName)
    {
        var sb = new StringBuilder(memberName.Length + 8);
        for (int i = 0; i < memberName.Length; i++)
        {
            char c = memberName[i];
            if (i > 0 && char.IsUpper(c)) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>EXPERIMENT_DOES_NOT_EXIST gives ExperimentDoesNotExist.</summary>
    public static string ToMemberName(string code)
    {
        var sb = new StringBuilder(code.Length);
        bool upper = true;
        foreach (char c in code)
        {
            if (c == '_')
            {
                upper = true;
                continue;
            }
            sb.Append(upper ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c));
            upper = false;
        }
        return sb.ToString();
    }

    /// <summary>The table the service's error texts are searched with: every member in declaration order.</summary>
    public static Dictionary<string, object> BuildServiceErrors()
    {
        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        // Declaration order, not value order: an earlier key wins when a longer code contains it.
        foreach (FieldInfo field in typeof(KelServiceError).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            table[ToUpperSnake(field.Name)] = field.GetValue(null)!;
        }
        return table;
    }

    /// <summary>
    /// The member a code names, or the fallback. Only a plain name of a defined member counts: a general
    /// enumeration parse would also take "3" or "A,B" and yield an undefined or combined value.
    /// </summary>
    public static ErrorInfo<TEnum> GetError<TEnum>(string code, string? message, TEnum fallback) where TEnum : struct, Enum
    {
        string name = ToMemberName(code);
        if (name.Length > 0 && name.All(char.IsAsciiLetter) && Enum.IsDefined(typeof(TEnum), name))
        {
            return new ErrorInfo<TEnum>(Enum.Parse<TEnum>(name), message, null, null);
        }
        var exception = new ArgumentException("'" + code + "' names no member of " + typeof(TEnum).Name, nameof(code));
        return new ErrorInfo<TEnum>(fallback, ParseFailureMessage, null, exception);
    }

    /// <summary>An "error" object: both "code" and "message" are required texts.</summary>
    public static ErrorInfo<TEnum> GetError<TEnum>(IDictionary<string, object> error, TEnum fallback) where TEnum : struct, Enum =>
        GetError(CollectionsUtil.GetObjectOrThrow<string>(error, "code"), CollectionsUtil.GetObjectOrThrow<string>(error, "message"), fallback);
}
