/*
 * Checks that the fake feedback route decodes posted form fields, keeps them in order and answers
 * success unless a reply was scripted. The constructor installs the canned answers and then a
 * feedback fake whose Sent list the tests read. Send posts a form and returns the status with the
 * raw body, either to the shared server or to one passed in.
 */
using Brisle.Fakes;

namespace Brisle.Tests.Fakes;

public sealed class FakeFeedbackServicesTests : IDisposable
{
    private readonly FakeMakerServices fake = FakeMakerServices.Start();
    private readonly HttpClient http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly FakeFeedbackServices feedback;

    public FakeFeedbackServicesTests()
    {
        CannedAnswers.Install(fake);
        feedback = new FakeFeedbackServices().Install(fake);
    }

    public void Dispose()
    {
        http.Dispose();
        fake.Dispose();
    }

    private (int Status, string Body) Send(params KeyValuePair<string, string>[] fields) => Send(fake, fields);

    private (int Status, string Body) Send(FakeMakerServices to, params KeyValuePair<string, string>[] fields)
    {
        using HttpResponseMessage response = http.Send(new HttpRequestMessage(HttpMethod.Post, to.BaseUrl + "send_feedback.php")
        {
            Content = new FormUrlEncodedContent(fields),
        });
        return ((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void RecordsTheDecodedFieldsInOrderAndAnswersSuccessUnlessScripted()
    {
        // The values hold characters that form encoding must escape (plus, ampersand, equals,
        // percent, line break, non-ASCII) and one empty value, so a decoding slip or a dropped
        // empty field shows up.
        KeyValuePair<string, string>[] fields = [new("wid", "100001"), new("email", "a+b@x.org"), new("feedback", "1 & 2 = 3%\r\nnaïve ✌️"), new("logs", "")];
        feedback.AnswerNext(FakeAnswer.Json("{\"success\":false,\"error\":\"full\"}", 503));

        // The scripted 503 serves one request, and the next gets the success body.
        Assert.Equal((503, "{\"success\":false,\"error\":\"full\"}"), Send(fields));
        Assert.Equal((200, FakeFeedbackServices.SuccessBody), Send(new KeyValuePair<string, string>("wid", "2")));

        // A request answered with an error is recorded as well, so both posts are in the list.
        Assert.Equal(2, feedback.Sent.Count);
        Assert.Equal(fields, feedback.Sent[0]);
        Assert.Equal([new KeyValuePair<string, string>("wid", "2")], feedback.Sent[1]);
    }

    [Fact]
    public void TheStandaloneFakeServesTheRoute()
    {
        using FakeMakerServices standalone = FakeMakerServices.Start();
        // Nothing but the canned answers is installed on this second server, so the reply proves
        // that they include the feedback route.
        CannedAnswers.Install(standalone);
        Assert.Equal((200, FakeFeedbackServices.SuccessBody), Send(standalone, new KeyValuePair<string, string>("wid", "1")));
    }
}
