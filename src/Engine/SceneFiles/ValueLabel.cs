namespace Engine.SceneFiles;

/// <summary>
/// What a value is called in messages ("Terrain.islands[0].centre"), put together only when a
/// message needs it: a load that goes well builds no label text at all.
/// </summary>
internal readonly struct ValueLabel
{
    private readonly string _text;
    private readonly string? _field;
    private readonly int _index;

    public ValueLabel(string text)
        : this(text, null, -1)
    {
    }

    /// <summary>"OWNER.FIELD".</summary>
    public ValueLabel(string owner, string field)
        : this(owner, field, -1)
    {
    }

    private ValueLabel(string text, string? field, int index)
    {
        _text = text;
        _field = field;
        _index = index;
    }

    public static implicit operator ValueLabel(string text) => new(text);

    /// <summary>An item of this list: "LABEL[i]".</summary>
    public ValueLabel Item(int index) => _index < 0 ? new(_text, _field, index) : new(ToString(), null, index);

    /// <summary>A field of this record: "LABEL.FIELD".</summary>
    public ValueLabel Field(string field) => _field == null && _index < 0 ? new(_text, field, -1) : new(ToString(), field, -1);

    public override string ToString() =>
        (_field, _index) switch
        {
            (null, < 0) => _text,
            (null, _) => $"{_text}[{_index}]",
            (_, < 0) => $"{_text}.{_field}",
            _ => $"{_text}.{_field}[{_index}]",
        };
}
