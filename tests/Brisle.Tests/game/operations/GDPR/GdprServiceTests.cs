/*
 * Feeds parsed replies to GdprService.ParsePin, which accepts only a text "pin" directly inside
 * "data", an empty text included, and throws for a number, a null or a pin elsewhere.
 */
using Brisle.Operations.GDPR;
using Welkor.Core.JsonUtil;

namespace Brisle.Tests.game.operations.GDPR;

public class GdprServiceTests
{
    [Theory]
    [InlineData("""{"data":{"pin":"004711"}}""", "004711")]
    [InlineData("""{"data":{"pin":""}}""", "")]
    [InlineData("""{"data":{"pin":4711}}""", null)]
    [InlineData("""{"data":{"pin":null}}""", null)]
    [InlineData("""{"data":{"code":"4711"}}""", null)]
    [InlineData("""{"data":"4711"}""", null)]
    [InlineData("""{"pin":"4711"}""", null)]
    public void ThePinIsTheTextPinInsideDataAndAnythingElseFailsWithoutTheReply(string json, string? pin)
    {
        var map = (Dictionary<string, object>)Json.Deserialize(json)!;
        if (pin != null)
        {
            Assert.Equal(pin, GdprService.ParsePin(map));
            return;
        }
        var error = Assert.Throws<InvalidOperationException>(() => GdprService.ParsePin(map));
        // An exact match with the constant proves that nothing of the reply, such as 4711, is in
        // the error.
        Assert.Equal(GdprService.NoPinMessage, error.Message);
    }
}
