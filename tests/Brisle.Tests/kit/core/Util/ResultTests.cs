/*
 * Pins down the Result family: plain, with a typed error, and with a value and a typed error. Each
 * result carries an IsErrorChecked flag that certain reads set and others leave alone, and much of
 * the code here fixes which is which. Creating an error also raises the static event
 * Result.AnyError, from inside the constructor. ResultEventTests subscribes to it and has to
 * unsubscribe in a finally block, because the event outlives the test.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public enum SampleError
{
    /// <summary>
    /// Being 0, this is also default(SampleError), the value a success reports as its ErrorValue.
    /// </summary>
    Timeout,
    Refused,
}

public class ResultTests
{
    [Fact]
    public void TextsOfSuccessAndError()
    {
        Assert.Equal("Success", Result.Success().ToString());
        Assert.Equal("Success: 4", Result<int, SampleError>.Success(4).ToString());
        var error = Result.Error(new ErrorInfo(SampleError.Timeout, "m", null, null), true);
        Assert.Equal("Error: Error=Timeout, Message=m.", error.ToString());
        // Without a message the name of the error value takes its place.
        Assert.Equal("Error: Error=Refused, Message=Refused.", Result<int, SampleError>.Error(SampleError.Refused).ToString());
    }

    [Fact]
    public void EachSuccessIsANewObject()
    {
        Assert.NotSame(Result.Success(), Result.Success());
        Assert.NotSame(Result<SampleError>.Success(), Result<SampleError>.Success());
    }

    /// <summary>
    /// Each row names a reader, runs it, and says whether it sets the flag. Peeking, SuccessValue
    /// and ToString leave it alone, so logging a result does not count as handling its error; Map
    /// and MapError do set it.
    /// </summary>
    public static TheoryData<string, Action<Result<int, SampleError>>, bool> Readers => new()
    {
        { "IsSuccessful", r => _ = r.IsSuccessful, true },
        { "ErrorInfo", r => _ = r.ErrorInfo, true },
        { "base ErrorInfo", r => _ = ((Result)r).ErrorInfo, true },
        { "ErrorValue", r => _ = r.ErrorValue, true },
        { "base ErrorValue", r => _ = ((Result)r).ErrorValue, true },
        { "GetValueOrDefaultOnError", r => r.GetValueOrDefaultOnError(), true },
        { "PreventUncheckedError", r => r.PreventUncheckedError(), true },
        { "DiscardErrors", r => r.DiscardErrors(), true },
        { "DropErrors", r => ResultHelper.DropErrors(r), true },
        { "SuccessOrDefault", r => r.SuccessOrDefault(), true },
        { "Map", r => r.Map(v => v + 1), true },
        { "MapError", r => r.MapError(e => e.ToString()), true },
        { "PeekSuccessful", r => r.PeekSuccessful(), false },
        { "SuccessValue", r => _ = r.SuccessValue, false },
        { "ToString", r => r.ToString(), false },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void TheCheckedFlagOfAnError(string name, Action<Result<int, SampleError>> read, bool sets)
    {
        var result = Result<int, SampleError>.Error(SampleError.Timeout, "m", null, null);
        Assert.False(result.IsErrorChecked);
        read(result);
        // Passing the name makes a failure say which reader broke the rule.
        Assert.True(sets == result.IsErrorChecked, name);
        // Returning the same object lets the reset be chained.
        Assert.Same(result, result.ResetErrorCheck());
        Assert.False(result.IsErrorChecked);
    }

    [Fact]
    public void ErrorValueOfASuccessIsTheDefaultAndLeavesTheFlag()
    {
        var success = Result<SampleError>.Success();
        Assert.Equal(default, success.ErrorValue);
        // Through the untyped base the missing error is null, whereas the typed property can only
        // give the enum's default.
        Assert.Null(((Result)success).ErrorValue);
        Assert.False(success.IsErrorChecked);
        Assert.True(success.IsSuccessful);
        // The flag is set by asking IsSuccessful, even when the result is a success.
        Assert.True(success.IsErrorChecked);
    }

    [Fact]
    public void ValueAccessors()
    {
        var ok = Result<string, SampleError>.Success("v");
        var bad = Result<string, SampleError>.Error(SampleError.Refused);
        Assert.Equal("v", ok.SuccessValue);
        // SuccessValue gives null for an error and leaves it unchecked; GetValueOrDefaultOnError
        // gives the same null but counts as a check.
        Assert.Null(bad.SuccessValue);
        Assert.False(bad.IsErrorChecked);
        Assert.Null(bad.GetValueOrDefaultOnError());
        Assert.True(bad.IsErrorChecked);
        Assert.Equal("v", ok.SuccessOrElse("e"));
        Assert.Equal("e", bad.SuccessOrElse("e"));
        Assert.Equal("v", ok.SuccessOrThrow());
        Assert.Equal("Result was not successful.", Assert.Throws<Exception>(() => bad.SuccessOrThrow()).Message);
    }

    [Fact]
    public void AndOrPickTheRightSide()
    {
        var a = Result<int, SampleError>.Success(1);
        var b = Result<int, SampleError>.Success(2);
        var e = Result<int, SampleError>.Error(SampleError.Timeout);
        // And goes on to the second result after a success and stops at an error; Or does the
        // opposite. Both return one of the given objects, not a copy.
        Assert.Same(b, a.And(b));
        Assert.Same(e, e.And(b));
        Assert.Same(a, a.Or(b));
        Assert.Same(b, e.Or(b));
    }

    [Fact]
    public void MapKeepsTheErrorObjectAndMapErrorReplacesTheMessage()
    {
        var inner = new ErrorInfo("inner", null, null, null);
        var error = Result<int, SampleError>.Error(SampleError.Timeout, "m", inner, new InvalidOperationException("x"));
        var mapped = error.Map(v => v.ToString());
        // The mapped result shares the ErrorInfo object, so its message, inner error and exception
        // all survive.
        Assert.Same(error.ErrorInfo, mapped.ErrorInfo);
        Assert.Equal("3", Result<int, SampleError>.Success(3).Map(v => v.ToString()).SuccessValue);

        // MapError builds a new ErrorInfo from the mapped value alone: "m" becomes "408", and the
        // inner error and exception are gone.
        var remapped = error.MapError(e => e == SampleError.Timeout ? 408 : 0);
        Assert.Equal(408, remapped.ErrorValue);
        Assert.Equal("408", remapped.ErrorInfo!.Message);
        Assert.Null(remapped.ErrorInfo.InnerError);
        Assert.Null(remapped.ErrorInfo.Exception);
        Assert.Equal(5, Result<int, SampleError>.Success(5).MapError(e => 1).SuccessValue);
    }

    [Fact]
    public void TypedErrorInfoIsTheBaseErrorInfo()
    {
        var info = new ErrorInfo<SampleError>(SampleError.Refused, null, null, null);
        var result = Result<SampleError>.Error(info);
        Assert.Same(info, ((Result)result).ErrorInfo);
        Assert.Equal((object)SampleError.Refused, ((Result)result).ErrorValue);
        // A change through the typed property must show through the base property too, so the two
        // cannot hold separate values.
        info.Error = SampleError.Timeout;
        Assert.Equal((object)SampleError.Timeout, ((ErrorInfo)info).Error);
        Assert.Null(ResultHelper.DropErrors<Result?>(null));
    }
}

/// <summary>
/// AnyError is static, so this class shares a collection with the other tests that touch static
/// state.
/// </summary>
[Collection("KitStatics")]
public class ResultEventTests
{
    [Fact]
    public void AnyErrorSeesEveryErrorBeingCreatedButNoSuccess()
    {
        int thread = Environment.CurrentManagedThreadId;
        var seen = new List<(object? Sender, Result Result, bool Successful, SampleError? Typed)>();
        EventHandler<ResultEventArgs> handler = (sender, args) =>
        {
            // Tests on other threads may create errors meanwhile and raise the same event; the
            // handler runs on the creating thread, so the thread id filters them out.
            if (Environment.CurrentManagedThreadId != thread) return;
            var typed = args.Result as Result<SampleError>;
            // PeekSuccessful reads the outcome without setting the checked flag.
            seen.Add((sender, args.Result, args.Result.PeekSuccessful(), typed?.ErrorInfo?.Error));
        };
        Result.AnyError += handler;
        try
        {
            Result.Success();
            Result<int, SampleError>.Success(1).Map(v => v);
            var error = Result<int, SampleError>.Error(SampleError.Refused);
            // Mapping an error creates a second error result, which raises the event again; the
            // successes above raised nothing.
            var mapped = error.Map(v => v);
            Assert.Equal(2, seen.Count);
            Assert.Same(error, seen[0].Sender);
            Assert.Same(error, seen[0].Result);
            Assert.False(seen[0].Successful);
            // The typed field is assigned after the base constructor has raised the event.
            Assert.Null(seen[0].Typed);
            Assert.Same(mapped, seen[1].Result);
        }
        finally
        {
            Result.AnyError -= handler;
        }
        // The count stays at 2, which shows that the handler is really gone.
        Result.Error("after");
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void AThrowingHandlerLeavesTheFactory()
    {
        EventHandler<ResultEventArgs> handler = (_, _) => throw new InvalidOperationException("h");
        Result.AnyError += handler;
        try
        {
            // The event is raised inside the factory call, so the handler's exception reaches the
            // caller and no result is returned.
            Assert.Throws<InvalidOperationException>(() => Result.Error("x"));
        }
        finally
        {
            // A handler left attached would make later error creation throw as well.
            Result.AnyError -= handler;
        }
    }

    [Fact]
    public void TrackedResultsStayEmpty()
    {
        Result.Error("x");
        // Even right after an error was created the drain gives an empty collection, and so does a
        // second call.
        Assert.Empty(Result.DrainTrackedResults());
        Assert.Empty(Result.DrainTrackedResults());
    }
}
