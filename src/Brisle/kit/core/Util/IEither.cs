/*
 * Lets callers handle a two-sided value by supplying one function per side.
 */
namespace Welkor.Core.Util;

public interface IEither<TLeft, TRight>
{
    TOut Match<TOut>(Func<TLeft, TOut> funcLeft, Func<TRight, TOut> funcRight);

    void Match(Action<TLeft> actionLeft, Action<TRight> actionRight);
}
