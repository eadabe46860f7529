namespace Engine.SceneFiles;

/// <summary>
/// A value read from a content file (a scalar, a list or a mapping), with the line and column where
/// it starts for messages. Read once, never changed: a parsed file can be shared between loads.
/// </summary>
public abstract class ContentNode
{
    protected ContentNode(int line, int column)
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }

    public int Column { get; }
}

/// <summary>A scalar: its text, and whether it was written plain (unquoted), where "null", "~" and nothing mean no value.</summary>
public sealed class ContentScalar : ContentNode
{
    public ContentScalar(int line, int column, string value, bool plain, bool tagged = false)
        : base(line, column)
    {
        Value = value;
        IsPlain = plain;
        IsTagged = tagged;
    }

    public string Value { get; }

    public bool IsPlain { get; }

    /// <summary>Written with an explicit tag ("!!str a"): as a key it is not the same key as the bare name.</summary>
    public bool IsTagged { get; }

    /// <summary>A plain empty scalar, <c>null</c> or <c>~</c>.</summary>
    public bool IsNull => IsPlain && Value is "" or "null" or "Null" or "NULL" or "~";
}

/// <summary>A list of values.</summary>
public sealed class ContentList : ContentNode
{
    private static readonly ContentNode[] None = Array.Empty<ContentNode>();

    public ContentList(int line, int column, ContentNode[]? items)
        : base(line, column) => Items = items ?? None;

    public ContentNode[] Items { get; }

    public int Count => Items.Length;
}

/// <summary>A mapping of keys to values in the order written; keys are distinct.</summary>
public sealed class ContentMap : ContentNode
{
    private static readonly ContentNode[] None = Array.Empty<ContentNode>();

    private readonly ContentNode[] _keys;
    private readonly ContentNode[] _values;

    public ContentMap(int line, int column, ContentNode[]? keys, ContentNode[]? values)
        : base(line, column)
    {
        _keys = keys ?? None;
        _values = values ?? None;
    }

    public int Count => _keys.Length;

    public ContentNode KeyAt(int index) => _keys[index];

    public ContentNode ValueAt(int index) => _values[index];

    /// <summary>The text of the key at <paramref name="index"/>, or null for a key that is a list or a mapping.</summary>
    public string? KeyName(int index) => (_keys[index] as ContentScalar)?.Value;

    /// <summary>The value of the untagged scalar key <paramref name="key"/>, or null when there is none.</summary>
    public ContentNode? Get(string key)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] is ContentScalar { IsTagged: false } k && k.Value == key) return _values[i];
        }
        return null;
    }

    public bool Has(string key) => Get(key) != null;

    /// <summary>The entries in the order written, as (key, value) pairs.</summary>
    public Enumerator Entries => new(this);

    public struct Enumerator
    {
        private readonly ContentMap _map;
        private int _index;

        internal Enumerator(ContentMap map)
        {
            _map = map;
            _index = -1;
        }

        public readonly (ContentNode Key, ContentNode Value) Current => (_map._keys[_index], _map._values[_index]);

        public bool MoveNext() => ++_index < _map._keys.Length;

        public readonly Enumerator GetEnumerator() => this;
    }
}
