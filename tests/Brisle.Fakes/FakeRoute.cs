namespace Brisle.Fakes;

/// <summary>
/// Answers one method and path (or path prefix): its scripted answers first, each once, in order, then its
/// default answer for every later request.
/// </summary>
public sealed class FakeRoute
{
    private readonly object gate = new();
    private readonly Queue<FakeAnswer> scripted = new();
    private FakeAnswer fallback = FakeAnswer.Envelope(200, "{}");
    private Func<FakeRequest, FakeAnswer>? responder;
    private Action<FakeRequest, FakeAnswer, bool>? answered;
    private int hits;

    internal FakeRoute(string method, string path, bool prefix)
    {
        Method = method.ToUpperInvariant();
        Path = path;
        IsPrefix = prefix;
    }

    public string Method { get; }
    public string Path { get; }
    public bool IsPrefix { get; }
    public int Hits { get { lock (gate) return hits; } }

    /// <summary>Answers the next request (after those scripted before) with this answer, <paramref name="times"/> times.</summary>
    public FakeRoute Then(FakeAnswer answer, int times = 1)
    {
        lock (gate)
        {
            for (int i = 0; i < times; i++) scripted.Enqueue(answer);
        }
        return this;
    }

    /// <summary>Fails the next <paramref name="count"/> requests with the answer, then goes on as before.</summary>
    public FakeRoute FailNext(int count, FakeAnswer failure) => Then(failure, count);

    public FakeRoute Default(FakeAnswer answer)
    {
        lock (gate)
        {
            fallback = answer;
            responder = null;
        }
        return this;
    }

    /// <summary>Answers every request not scripted before with what <paramref name="answer"/> makes of it.</summary>
    public FakeRoute Respond(Func<FakeRequest, FakeAnswer> answer)
    {
        lock (gate) responder = answer;
        return this;
    }

    /// <summary>Told of each answer once it is off the wire: true when the whole answer was sent.</summary>
    public FakeRoute OnAnswered(Action<FakeRequest, FakeAnswer, bool> listener)
    {
        lock (gate) answered += listener;
        return this;
    }

    internal bool Matches(string method, string path) =>
        (Method == "*" || Method == method) && (IsPrefix ? path.StartsWith(Path, StringComparison.Ordinal) : path == Path);

    internal FakeAnswer Take(FakeRequest request)
    {
        Func<FakeRequest, FakeAnswer>? answer;
        lock (gate)
        {
            hits++;
            if (scripted.Count > 0) return scripted.Dequeue();
            if (responder == null) return fallback;
            answer = responder;
        }
        // Outside the lock: a responder keeps state of its own and may take its own locks.
        return answer(request);
    }

    internal void Answered(FakeRequest request, FakeAnswer answer, bool whole)
    {
        Action<FakeRequest, FakeAnswer, bool>? listener;
        lock (gate) listener = answered;
        listener?.Invoke(request, answer, whole);
    }
}
