/*
 * Turns a log argument into text by recursion: ConvertToString is the entry, and Print calls
 * itself for the keys, values and items it meets. Exceptions are caught only at the entry, so one
 * nested ToString that throws replaces the whole result by the Exception text, not just its own
 * part.
 */
using System.Collections;
using System.Text;

namespace Welkor.Core.WLogger;

/// <summary>Prints log arguments, dictionaries and sequences included.</summary>
public static class PrintUtil
{
    public const string NullResult = "(null)";
    public const string EmptyDictionary = "[  ]";
    public const string Exception = "(exceptionThrown)";

    public static string ConvertToString(object? value)
    {
        try
        {
            return Print(value);
        }
        catch (System.Exception)
        {
            return Exception;
        }
    }

    private static string Print(object? value)
    {
        switch (value)
        {
            case null:
                return NullResult;
            // Strings must be matched before IEnumerable, or they would print character by
            // character; dictionaries likewise, to keep their key=value form.
            case string text:
                return text;
            case IDictionary dictionary:
            {
                if (dictionary.Count == 0) return EmptyDictionary;
                var builder = new StringBuilder("[ ");
                bool first = true;
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (!first) builder.Append(", ");
                    first = false;
                    builder.Append("{ ").Append(Print(entry.Key)).Append('=').Append(Print(entry.Value)).Append(" }");
                }
                return builder.Append(" ]").ToString();
            }
            case IEnumerable sequence:
            {
                var builder = new StringBuilder("[ ");
                // The items 1 and 2 give "[ { 1 } { 2 } ]", an empty sequence "[ ]".
                foreach (object? item in sequence) builder.Append("{ ").Append(Print(item)).Append(" } ");
                return builder.Append(']').ToString();
            }
            default:
                return value.ToString() ?? NullResult;
        }
    }
}
