namespace Brisle.Utilities;

/// <summary>A lazily created single instance of <typeparamref name="T"/>, made once even under concurrent first access.</summary>
public class Singleton<T> where T : new()
{
    protected Singleton() { }

    public static readonly Lazy<T> Lazy = new(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => Lazy.Value;
}
