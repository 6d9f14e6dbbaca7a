namespace Welkor.Core.Util;

/// <summary>Key-value pairs in order; keys may repeat and are never looked up.</summary>
public class KeyValueList<TKey, TValue> : List<KeyValuePair<TKey, TValue>>
{
    public void Add(TKey key, TValue value) => Add(new KeyValuePair<TKey, TValue>(key, value));
}
