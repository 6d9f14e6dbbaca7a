namespace Brisle.Fakes;

/// <summary>The answers the standalone fake gives; each service adds its own routes here.</summary>
public static class CannedAnswers
{
    public static void Install(FakeMakerServices fake)
    {
        // Anything not routed more precisely gets an empty success envelope, so a client can be pointed at it.
        fake.OnPrefix("*", "/").Default(FakeAnswer.Envelope(200, "{}"));
        new FakeAccountServices().Install(fake);
        new FakeLogServices().Install(fake);
        new FakeComplianceServices().Install(fake);
        new FakeFeedbackServices().Install(fake);
    }
}
