using System.Text;
using Welkor.Core.JsonUtil;

namespace Brisle.Tests.Kit.Core.JsonUtil;

/// <summary>Random and mutated texts must end in a value or the documented failure, never a crash or a hang.</summary>
public class JsonFuzzTests
{
    private const string Alphabet = "{}[]:,\"\\ \t\n-+.eE0123456789truefalsnulx/bu\u00e9\u0100\u0001";

    private static readonly string[] Seeds =
    {
        "{\"a\":[1,2.5,-3e2,{\"b\":null}],\"c\":\"x\\u0041\\n\",\"d\":true,\"e\":false}",
        "[[],{},\"\",0,-0.0,1E+21,\"\\\\\"]",
        "{\"k\":{\"k\":{\"k\":[\"deep\",{\"k\":1}]}}}",
    };

    private static IEnumerable<string> Inputs(int seed)
    {
        var random = new Random(seed);
        for (int n = 0; n < 1500; n++)
        {
            var sb = new StringBuilder();
            int length = random.Next(0, 40);
            for (int i = 0; i < length; i++) sb.Append(Alphabet[random.Next(Alphabet.Length)]);
            yield return sb.ToString();
        }
        for (int n = 0; n < 1500; n++)
        {
            var sb = new StringBuilder(Seeds[random.Next(Seeds.Length)]);
            int edits = random.Next(1, 4);
            for (int e = 0; e < edits && sb.Length > 0; e++)
            {
                int at = random.Next(sb.Length);
                switch (random.Next(3))
                {
                    case 0: sb.Remove(at, 1); break;
                    case 1: sb.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                    default: sb[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                }
            }
            if (random.Next(10) == 0) sb.Length = random.Next(sb.Length + 1);
            yield return sb.ToString();
        }
    }

    private static bool IsDecodeError(Exception e) =>
        e is ArgumentException && (e.Message.StartsWith("Invalid hex character", StringComparison.Ordinal)
            || e.Message.StartsWith("Invalid escape sequence", StringComparison.Ordinal));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ReaderEndsInAValueOrAParseException(int seed)
    {
        foreach (string text in Inputs(seed))
        {
            try
            {
                new JsonReader(text, 0).ReadObject();
                new JsonReader(text, 0).IgnoreObject();
            }
            catch (ParseException e)
            {
                Assert.Same(text, e.Location.String);
            }
            catch (Exception e) when (IsDecodeError(e))
            {
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void ObjectGraphParserEndsInAValueNoneOrANumberError(int seed)
    {
        foreach (string text in Inputs(seed))
        {
            object? value;
            try
            {
                value = Json.Deserialize(text);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                continue;
            }
            if (value == null) continue;
            // Whatever parsed writes back to text that parses to the same graph (after one pass, which turns a
            // negative zero double into the integer 0).
            string again = Json.Serialize(Json.Deserialize(Json.Serialize(value)!))!;
            Assert.Equal(again, Json.Serialize(Json.Deserialize(again)));
        }
    }

    [Theory]
    [InlineData(5)]
    public void ValidatorAcceptsOrRejectsWithAnArgumentException(int seed)
    {
        foreach (string text in Inputs(seed))
        {
            var fragment = new JsonFragment(false);
            fragment.ArrayBegin(0);
            try
            {
                fragment.WriteSerialized(text);
            }
            catch (ArgumentException)
            {
            }
        }
    }
}
