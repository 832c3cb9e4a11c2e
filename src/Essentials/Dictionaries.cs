using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Essentials;

/// <summary>A read-only view of a dictionary: reads pass through, every write fails with "Read only.".</summary>
public sealed class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
{
    readonly IDictionary<TKey, TValue> m_dictionary;

    public ReadOnlyDictionary() : this(new Dictionary<TKey, TValue>()) { }
    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary) => m_dictionary = dictionary ?? new Dictionary<TKey, TValue>();

    static InvalidOperationException ReadOnly() => new("Read only.");

    public TValue this[TKey key] { get => m_dictionary[key]; set => throw ReadOnly(); }
    public ICollection<TKey> Keys => m_dictionary.Keys;
    public ICollection<TValue> Values => m_dictionary.Values;
    public int Count => m_dictionary.Count;
    public bool IsReadOnly => true;
    public void Add(TKey key, TValue value) => throw ReadOnly();
    public void Add(KeyValuePair<TKey, TValue> item) => throw ReadOnly();
    public void Clear() => throw ReadOnly();
    public bool Remove(TKey key) => throw ReadOnly();
    public bool Remove(KeyValuePair<TKey, TValue> item) => throw ReadOnly();
    public bool Contains(KeyValuePair<TKey, TValue> item) => m_dictionary.Contains(item);
    public bool ContainsKey(TKey key) => m_dictionary.ContainsKey(key);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => m_dictionary.CopyTo(array, arrayIndex);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_dictionary.TryGetValue(key, out value);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => m_dictionary.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The base of dictionaries the designers' tools can draw; it has no members.</summary>
public abstract class DrawableDictionary { }

/// <summary>
/// A dictionary that serialization can store: its content goes into two arrays before it is stored and back after it
/// is loaded. It makes its dictionary only at the first write.
/// </summary>
public class SerializableDictionary<TKey, TValue> : DrawableDictionary, IDictionary<TKey, TValue> where TKey : notnull
{
    Dictionary<TKey, TValue>? _dictionary;
    public TKey[]? _keys;
    public TValue[]? _values;

    Dictionary<TKey, TValue> Made => _dictionary ??= new Dictionary<TKey, TValue>();

    public TValue this[TKey key]
    {
        get => _dictionary != null ? _dictionary[key] : throw new KeyNotFoundException($"The given key '{key}' was not present in the dictionary.");
        set => Made[key] = value;
    }

    public ICollection<TKey> Keys => Made.Keys;
    public ICollection<TValue> Values => Made.Values;
    public int Count => _dictionary?.Count ?? 0;
    public bool IsReadOnly => false;
    public void Add(TKey key, TValue value) => Made.Add(key, value);
    public void Add(KeyValuePair<TKey, TValue> item) => ((IDictionary<TKey, TValue>)Made).Add(item);
    public void Clear() => _dictionary?.Clear();
    public bool Contains(KeyValuePair<TKey, TValue> item) => _dictionary != null && ((IDictionary<TKey, TValue>)_dictionary).Contains(item);
    public bool ContainsKey(TKey key) => _dictionary?.ContainsKey(key) ?? false;
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((IDictionary<TKey, TValue>)Made).CopyTo(array, arrayIndex);
    public bool Remove(TKey key) => _dictionary?.Remove(key) ?? false;
    public bool Remove(KeyValuePair<TKey, TValue> item) => _dictionary != null && ((IDictionary<TKey, TValue>)_dictionary).Remove(item);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_dictionary != null) return _dictionary.TryGetValue(key, out value);
        value = default;
        return false;
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
        => (_dictionary ?? Enumerable.Empty<KeyValuePair<TKey, TValue>>()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Before storing: the content into the two arrays, key i beside value i.</summary>
    public void OnBeforeSerialize()
    {
        if (_dictionary == null || _dictionary.Count == 0) { _keys = null; _values = null; return; }
        _keys = new TKey[_dictionary.Count];
        _values = new TValue[_dictionary.Count];
        int i = 0;
        foreach (var (k, v) in _dictionary) { _keys[i] = k; _values[i] = v; i++; }
    }

    /// <summary>After loading: the arrays back into the dictionary (a key without a value gets none), then the arrays go.</summary>
    public void OnAfterDeserialize()
    {
        if (_keys != null && _values != null)
        {
            var d = Made;
            d.Clear();
            for (int i = 0; i < _keys.Length; i++) d[_keys[i]] = i < _values.Length ? _values[i] : default!;
        }
        _keys = null;
        _values = null;
    }
}
