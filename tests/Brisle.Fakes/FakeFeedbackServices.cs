namespace Brisle.Fakes;

/// <summary>
/// The feedback route "/send_feedback.php": records each form's decoded fields in order and answers
/// <c>{"success":true}</c>, or the next answer queued with <see cref="AnswerNext"/>. Faults on the wire are
/// scripted on <see cref="Route"/> as on any route (those requests reach the fake's record, not <see cref="Sent"/>).
/// </summary>
public sealed class FakeFeedbackServices
{
    public const string Path = "/send_feedback.php";
    public const string SuccessBody = "{\"success\":true}";

    private readonly object gate = new();
    private readonly List<IReadOnlyList<KeyValuePair<string, string>>> sent = new();
    private readonly Queue<FakeAnswer> scripted = new();

    public FakeRoute Route { get; private set; } = null!;

    /// <summary>The fields of every form answered here, in arrival order; a body that is no form counts as none.</summary>
    public IReadOnlyList<IReadOnlyList<KeyValuePair<string, string>>> Sent { get { lock (gate) return sent.ToArray(); } }

    public FakeFeedbackServices Install(FakeMakerServices fake)
    {
        Route = fake.On("POST", Path).Respond(Answer);
        return this;
    }

    /// <summary>The next feedback is recorded, then answered with <paramref name="answer"/> in place of success.</summary>
    public FakeFeedbackServices AnswerNext(FakeAnswer answer)
    {
        lock (gate) scripted.Enqueue(answer);
        return this;
    }

    private FakeAnswer Answer(FakeRequest request)
    {
        lock (gate)
        {
            sent.Add(request.Form ?? Array.Empty<KeyValuePair<string, string>>());
            return scripted.Count > 0 ? scripted.Dequeue() : FakeAnswer.Json(SuccessBody);
        }
    }
}
