/*
 * Steps the tween engine frame by frame through a SceneHarness and checks positions, callbacks and
 * logged exceptions in between. The static Tweens calls only build animations; values change when
 * h.Frame advances the scene, so asserts placed before a frame see the starting state. xUnit
 * creates a new instance of the class for each test case, so no scene or engine state carries
 * over, and Dispose ends the harness. Frame lengths such as 0.25 and 0.125 are exact in binary,
 * which lets several asserts compare sums without a tolerance.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Tween;

namespace Brisle.Tests.Platform.Tween;

public class TweenTests : IDisposable
{
    private readonly SceneHarness h = new();
    private Scene Scene => h.Scene;

    public void Dispose() => h.Dispose();

    private Transform NewObject(string name = "o") => Scene.CreateObject(name).Transform;

    public static TheoryData<string> ZeroLengthKinds => new() { "tween", "sequence", "delayed", "emptySequence" };

    [Theory]
    [MemberData(nameof(ZeroLengthKinds))]
    public void ZeroLengthCompletesOnTheNextFrameNeverInsideTheBuildingCall(string kind)
    {
        Transform t = NewObject();
        int completed = 0;
        // Each kind ends with the object at (1, 2, 3) and one count, so the same asserts serve all
        // four. A delayed call and an empty sequence have no tween to move the object, so their
        // callbacks do it. "emptySequence" takes the default arm.
        Animation a = kind switch
        {
            "tween" => Tweens.MoveLocal(t, new Vector3(1, 2, 3), 0f).OnCompleted(() => completed++),
            "sequence" => Tweens.Sequence(Scene).Append(Tweens.MoveLocal(t, new Vector3(1, 2, 3), 0f))
                .AppendCallback(() => completed++),
            "delayed" => Tweens.DelayedCall(Scene, 0f, () => { t.LocalPosition = new Vector3(1, 2, 3); completed++; }),
            _ => Tweens.Sequence(Scene).OnCompleted(() => { t.LocalPosition = new Vector3(1, 2, 3); completed++; }),
        };
        Assert.Equal(0, completed);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // Already playing before its first frame, though its length is zero.
        Assert.True(a.IsPlaying);

        h.Frame();
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.False(a.IsActive);

        // A further frame must not complete it again.
        h.Frame();
        Assert.Equal(1, completed);
    }

    // Deals without animation in its start, then subscribes to the deal's end: the end must still reach it.
    private sealed class DealsInStart : Component
    {
        public bool Subscribed;
        public readonly List<string> Heard = new();

        protected internal override void OnStart()
        {
            // If the zero-length sequence completed inside this call, Subscribed would still be
            // false and "missed" would be recorded.
            Tweens.Sequence(Scene).AppendInterval(0f).OnCompleted(() =>
            {
                Heard.Add(Subscribed ? "deal ended, heard" : "deal ended, missed");
                // Built in a tween callback: first moves on the next frame.
                Tweens.DelayedCall(Scene, 0f, () => Heard.Add("follow-up at frame " + Scene.Time.FrameCount));
            });
            Subscribed = true;
        }
    }

    [Fact]
    public void AZeroLengthSequenceBuiltInAStartEndsInThatFramesTweenPassAfterTheStartReturned()
    {
        h.Frame();
        var board = Scene.CreateObject("board").AddComponent<DealsInStart>();
        // The number of the frame about to run, in which OnStart is called and the sequence ends.
        // The follow-up is built during that frame's tween pass, so it fires one frame later, at
        // frame + 1.
        int frame = Scene.Time.FrameCount + 1;
        h.Frame();
        Assert.Equal(new[] { "deal ended, heard" }, board.Heard);
        h.Frame();
        Assert.Equal(new[] { "deal ended, heard", "follow-up at frame " + (frame + 1) }, board.Heard);
    }

    [Fact]
    public void NegativeIntervalPullsTheNextTweenEarlier()
    {
        Transform first = NewObject("a"), second = NewObject("b");
        TweenSequence seq = Tweens.Sequence(Scene)
            .Append(Tweens.MoveLocal(first, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .AppendInterval(-0.25f)
            .Append(Tweens.MoveLocal(second, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear));
        // The first tween ends at 1, the interval pulls the append point back to 0.75, and the
        // second runs from 0.75 to 1.75.
        Assert.Equal(1.75f, seq.Duration);

        // Three frames reach 0.75, exactly where the second tween starts, so it has not moved yet.
        // The fourth reaches 1: the first is done and the second is 0.25 along.
        h.Frame(0.25f); h.Frame(0.25f); h.Frame(0.25f);
        Assert.Equal(0f, second.LocalPosition.X);
        h.Frame(0.25f);
        Assert.Equal(1f, first.LocalPosition.X);
        Assert.Equal(0.25f, second.LocalPosition.X, 5);
        h.Frame(0.25f); h.Frame(0.25f); h.Frame(0.25f);
        Assert.Equal(1f, second.LocalPosition.X);
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// The expected length is the sum of steps and intervals. In the first row 0.5 + (0.2 - 0.2333)
    /// + 0.5 = 0.9667; in the second, two intervals of -0.1 between three steps of 0.5 give 1.3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0.2f - 7f / 30f }, 0.9666667f)]
    [InlineData(0.5f, new[] { 0.2f - 9f / 30f, 0.2f - 9f / 30f }, 1.3f)]
    [InlineData(0.5f, new[] { 0.2f }, 1.2f)]
    // A pull back past the start places the next tween at 0, not before the sequence starts.
    [InlineData(0.5f, new[] { -2f }, 0.5f)]
    public void SequenceLengthFollowsIntervals(float step, float[] intervals, float expected)
    {
        TweenSequence seq = Tweens.Sequence(Scene).Append(Tweens.MoveLocal(NewObject(), Vector3.One, step));
        foreach (float interval in intervals)
            seq.AppendInterval(interval).Append(Tweens.MoveLocal(NewObject(), Vector3.One, step));
        Assert.Equal(expected, seq.Duration, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsWithoutCompletingAndRunsOnlyTheKilledCallback(bool sequence)
    {
        Transform t = NewObject();
        var calls = new List<string>();
        Tweener move = Tweens.MoveLocal(t, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear)
            .OnCompleted(() => calls.Add("child completed")).OnKilled(() => calls.Add("child killed"));
        // Kills either the tween alone or the sequence that owns it. In the second case the
        // child's own callbacks must stay silent, and only the sequence reports the kill.
        Animation a = sequence
            ? Tweens.Sequence(Scene).Append(move).OnCompleted(() => calls.Add("completed")).OnKilled(() => calls.Add("killed"))
            : move;

        h.Frame(0.25f);
        a.Kill();
        // The second Kill must not run the callback again.
        a.Kill();
        h.Frame(0.5f); h.Frame(0.5f);

        // A quarter of the way to 4 is 1, and the further second of frames leaves it there: a kill
        // neither finishes nor rewinds the move.
        Assert.Equal(1f, t.LocalPosition.X, 5);
        Assert.Equal(sequence ? new[] { "killed" } : new[] { "child killed" }, calls);
        Assert.False(a.IsActive);
        Assert.True(a.WasKilled);
        Assert.False(a.IsComplete);
    }

    [Fact]
    public void CompletionRunsOnlyTheCompletedCallbackAndKillAfterwardsDoesNothing()
    {
        var calls = new List<string>();
        Tweener a = Tweens.MoveLocal(NewObject(), Vector3.One, 0.5f)
            .OnCompleted(() => calls.Add("completed")).OnKilled(() => calls.Add("killed"));
        h.Frame(0.25f); h.Frame(0.25f);
        // The tween completed in the second frame, so this Kill finds it ended and OnKilled stays
        // silent.
        a.Kill();
        Assert.Equal(new[] { "completed" }, calls);
    }

    [Fact]
    public void KeptAliveSequenceRestartsFromTheBeginning()
    {
        Transform picture = NewObject();
        picture.LocalEulerAngles = new Vector3(0, 180, 0);
        int completed = 0;
        // Three legs of 0.25 swing Z from 0 to 10, to -10 and back to 0, while Y stays at 180.
        // SetKeepAlive leaves the sequence active after completion, which is what lets Restart
        // work later.
        TweenSequence wiggle = Tweens.Sequence(Scene)
            .Append(Tweens.RotateLocal(picture, new Vector3(0, 180, 10), 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.RotateLocal(picture, new Vector3(0, 180, -10), 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.RotateLocal(picture, new Vector3(0, 180, 0), 0.25f).SetEase(Ease.Linear))
            .SetKeepAlive()
            .OnCompleted(() => completed++);

        for (int i = 0; i < 3; i++) h.Frame(0.25f);
        Assert.Equal(1, completed);
        Assert.True(wiggle.IsActive);
        Assert.Equal(new Vector3(0, 180, 0), picture.LocalEulerAngles);

        // Time past the end must neither move the picture nor complete the sequence again.
        h.Frame(0.25f);
        Assert.Equal(new Vector3(0, 180, 0), picture.LocalEulerAngles);

        wiggle.Restart();
        // Half of the first leg, from 0 to 10, gives 5. The next two frames bring the time to 0.5,
        // the end of the second leg at -10.
        h.Frame(0.125f);
        Assert.Equal(5f, picture.LocalEulerAngles.Z, 4);
        h.Frame(0.125f); h.Frame(0.25f);
        Assert.Equal(-10f, picture.LocalEulerAngles.Z, 4);
        h.Frame(0.25f);
        Assert.Equal(2, completed);
        Assert.Equal(0f, picture.LocalEulerAngles.Z, 4);
    }

    [Fact]
    public void RestartDoesNothingOnceAnUnkeptAnimationEnded()
    {
        Transform t = NewObject();
        int completed = 0;
        Tweener a = Tweens.MoveLocal(t, Vector3.One, 0.25f).OnCompleted(() => completed++);
        h.Frame(0.25f);
        // Moved back by hand, so that any movement caused by Restart would show. Without
        // SetKeepAlive the ended tween is inactive, and Restart leaves it so.
        t.LocalPosition = Vector3.Zero;
        a.Restart();
        h.Frame(0.25f);
        Assert.Equal(1, completed);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void TimelineRunsIntervalsTweensCallbacksJoinsAndInsertsInTimeOrder()
    {
        Transform picture = NewObject("picture"), other = NewObject("other");
        var log = new List<string>();
        // The interval fills 0 to 0.5, the rotation and the joined move share 0.5 to 0.75, the
        // callback sits at 0.75 and the last rotation runs to 1. Join and InsertCallback add no
        // length here, hence a duration of 1.
        TweenSequence flip = Tweens.Sequence(Scene)
            .AppendInterval(0.5f)
            .Append(Tweens.RotateLocal(picture, new Vector3(0, 90, 0), 0.25f).SetEase(Ease.Linear))
            .Join(Tweens.MoveLocal(other, new Vector3(0, 1, 0), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"face at {picture.LocalEulerAngles.Y}"))
            .Append(Tweens.RotateLocal(picture, new Vector3(0, 180, 0), 0.25f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("inserted"))
            .OnCompleted(() => log.Add("done"));
        Assert.Equal(1f, flip.Duration);

        h.Frame(0.25f);
        Assert.Equal(new[] { "inserted" }, log);
        h.Frame(0.25f);
        Assert.Equal(0f, picture.LocalEulerAngles.Y);
        // Time 0.625 is halfway through the joined pair: 45 of 90 degrees and 0.5 of 1.
        h.Frame(0.125f);
        Assert.Equal(45f, picture.LocalEulerAngles.Y, 4);
        Assert.Equal(0.5f, other.LocalPosition.Y, 4);
        // One long frame crosses the callback and the second half: each runs in order.
        h.Frame(0.25f);
        // Time went from 0.625 to 0.875. The text "face at 90" shows that the first rotation was
        // set to its exact end before the callback ran; the second is then halfway from 90 to 180,
        // at 135.
        Assert.Equal(new[] { "inserted", "face at 90" }, log);
        Assert.Equal(135f, picture.LocalEulerAngles.Y, 3);
        h.Frame(0.125f);
        Assert.Equal(new[] { "inserted", "face at 90", "done" }, log);
        Assert.Equal(180f, picture.LocalEulerAngles.Y);
    }

    [Fact]
    public void SequenceEaseWarpsTheWholeTimeline()
    {
        Transform t = NewObject();
        // Halfway through, InQuad turns 0.5 into 0.5 * 0.5 = 0.25 of the timeline. The linear
        // child then stands at 0.25, where without the outer ease it would be at 0.5.
        Tweens.Sequence(Scene).Append(Tweens.MoveLocal(t, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        h.Frame(0.25f); h.Frame(0.25f);
        Assert.Equal(0.25f, t.LocalPosition.X, 5);
    }

    [Fact]
    public void TweensOnOnePropertyApplyInCreationOrderSoTheLaterWins()
    {
        Transform t = NewObject();
        Tweens.MoveLocal(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.MoveLocal(t, new Vector3(-10, 0, 0), 0.5f).SetEase(Ease.Linear);
        // The first moved to 2.5 this frame; the second starts from there, halfway to -10.
        h.Frame(0.25f);
        // Halfway from 2.5 to -10 is 2.5 - 6.25 = -3.75.
        Assert.Equal(-3.75f, t.LocalPosition.X, 4);
        // The first tween writes 5 in this frame, then the second overwrites it with its end
        // value.
        h.Frame(0.25f);
        Assert.Equal(-10f, t.LocalPosition.X, 4);
        // The first tween captured its start at 0 and keeps going once the second is over.
        h.Frame(0.25f);
        Assert.Equal(7.5f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void TweenOfADestroyedTargetEndsQuietly()
    {
        SceneObject popup = Scene.CreateObject("popup");
        SpriteRenderer sprite = popup.AddComponent<SpriteRenderer>();
        var calls = new List<string>();
        Tweener move = Tweens.Move(popup.Transform, Vector3.One, 1f).OnCompleted(() => calls.Add("c")).OnKilled(() => calls.Add("k"));
        Tweener fade = Tweens.Fade(sprite, 0f, 1f).OnCompleted(() => calls.Add("c"));
        TweenSequence seq = Tweens.Sequence(Scene).Append(Tweens.MoveLocal(popup.Transform, Vector3.One, 1f)).OnCompleted(() => calls.Add("c"));
        h.Frame();
        Scene.DestroyImmediate(popup);
        // The one-second frame passes the end of each animation, so one that outlived its target
        // would complete and leave an entry in calls. The destroyed target runs no OnKilled
        // either.
        h.Frame(); h.Frame(1f);
        Assert.Empty(calls);
        Assert.Empty(h.Exceptions);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void FadeAndFloatTweensDriveTheirTargets()
    {
        SpriteRenderer sprite = Scene.CreateObject("card").AddComponent<SpriteRenderer>();
        var steps = new List<float>();
        Tweens.Fade(sprite, 0.1f, 1f).SetEase(Ease.Linear);
        Tweens.Float(Scene, 0f, 100f, 0.5f, steps.Add).SetEase(Ease.Linear);
        h.Frame(0.25f); h.Frame(0.25f); h.Frame(0.25f);
        // After 0.75 of the second, the fade from 1 to 0.1 has covered 0.675 and stands at 0.325.
        Assert.Equal(1f - 0.9f * 0.75f, sprite.Alpha, 5);
        // The float tween lasts 0.5, so its setter is called in two frames; the third frame brings
        // no extra call.
        Assert.Equal(new[] { 50f, 100f }, steps);
    }

    [Fact]
    public void RealTimeDelayedCallsFireAtTimeScaleZeroAndScaledOnesWait()
    {
        var fired = new List<string>();
        Tweens.DelayedCall(Scene, 0.5f, () => fired.Add("real"), realTime: true);
        Tweens.DelayedCall(Scene, 0.5f, () => fired.Add("scaled"));
        Tweens.DelayedCall(Scene, 1.5f, () => fired.Add("late real"), realTime: true);
        // Set before any frame runs, so the scaled call gathers no time during the first two
        // frames while the real-time ones do.
        Scene.Time.TimeScale = 0f;
        h.Frame(0.25f); h.Frame(0.25f);
        Assert.Equal(new[] { "real" }, fired);
        Scene.Time.TimeScale = 1f;
        h.Frame(0.25f); h.Frame(0.25f);
        // The scaled call has now had its own 0.5. Real time stands at 1, short of the 1.5 that
        // "late real" needs.
        Assert.Equal(new[] { "real", "scaled" }, fired);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        Transform t = NewObject();
        Tweens.DelayedCall(Scene, 0f, () => throw new InvalidOperationException("boom"));
        // Built after the throwing call and so updated after it in the same frame; its arrival
        // shows that the exception did not stop the pass.
        Tweens.MoveLocal(t, Vector3.One, 0f);
        h.Frame();
        Assert.Equal(Vector3.One, t.LocalPosition);
        Assert.Contains(h.Exceptions, m => m.Contains("boom"));
    }

    [Fact]
    public void TweenBuiltInACallbackFirstMovesOnTheNextFrame()
    {
        Transform t = NewObject();
        bool innerDone = false;
        // The inner tween also has zero length, so it would be done within the first frame if that
        // pass picked up animations built during it.
        Tweens.DelayedCall(Scene, 0f, () => Tweens.MoveLocal(t, Vector3.One, 0f).OnCompleted(() => innerDone = true));
        h.Frame();
        Assert.False(innerDone);
        h.Frame();
        Assert.True(innerDone);
    }

    [Fact]
    public void ATweenInASequenceCannotBeAddedAgain()
    {
        Tweener move = Tweens.MoveLocal(NewObject(), Vector3.One, 1f);
        TweenSequence seq = Tweens.Sequence(Scene).Append(move);
        // The tween already belongs to the first sequence, so a second owner is refused. A
        // sequence cannot hold itself either.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence(Scene).Append(move));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, mirrored at 0.75 as 0.875, and OutCubic at 0.5
    /// is 1 - 0.125 = 0.875. Input outside 0 to 1 is clamped: 1.5 gives 1 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 1.5f, 1f)]
    [InlineData(Ease.OutQuad, -1f, 0f)]
    public void EaseCurves(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void DefaultEaseIsOutQuadAndCapacitiesAreSettable()
    {
        TweenEngine engine = TweenEngine.Of(Scene);
        Assert.Equal(Ease.OutQuad, engine.DefaultEase);
        Assert.Equal(Ease.OutQuad, Tweens.MoveLocal(NewObject(), Vector3.One, 1f).Ease);
        Assert.Equal((300, 250), (engine.TweenCapacity, engine.SequenceCapacity));
        engine.SetCapacity(1, 1);
        for (int i = 0; i < 5; i++) Tweens.MoveLocal(NewObject(), Vector3.One, 1f);
        // The tween built for the ease check plus the five from the loop, none yet advanced by a
        // frame. A capacity of 1 therefore does not limit how many can run.
        Assert.Equal(6, engine.RunningCount);
    }
}
