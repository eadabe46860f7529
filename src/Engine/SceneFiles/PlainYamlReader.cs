namespace Engine.SceneFiles;

/// <summary>
/// A quick reader for the plain YAML that content files are written in: block mappings and lists
/// indented with spaces, one-line flow lists and mappings, plain and one-line quoted scalars, and
/// comments. It reads straight into <see cref="ContentNode"/>s, with the same values and places the
/// full YAML parser gives, for a fraction of its time and memory. Anything else (anchors, tags,
/// block scalars, values over several lines, a key written twice, tabs, unusual characters, any
/// fault) makes it give up and return null; the full parser then reads the file and reports what is
/// wrong with the place, exactly as it always has.
/// </summary>
internal sealed class PlainYamlReader
{
    private readonly char[] _text;
    private readonly int _length;
    private int _pos;
    private int _line = 1;
    private int _lineStart;
    private int _depth;

    // Reused from file to file on a thread: the items of the collections being read (a map's keys and
    // values take turns), and the texts of keys and short scalars, each made once.
    [ThreadStatic]
    private static List<ContentNode>? t_pending;
    [ThreadStatic]
    private static HashSet<string>? t_texts;

    private const int MaxKeptTexts = 4096;
    private const int LongestKeptScalar = 16;

    private readonly List<ContentNode> _pending;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _texts;
    private readonly HashSet<string> _textSet;

    private PlainYamlReader(char[] text, int length)
    {
        _text = text;
        _length = length;
        _pending = t_pending ??= new List<ContentNode>();
        _pending.Clear();
        _textSet = t_texts ??= new HashSet<string>(StringComparer.Ordinal);
        _texts = _textSet.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The text from <paramref name="start"/>, made once for keys and short values that files repeat.</summary>
    private string Text(int start, int length, bool keep)
    {
        var span = _text.AsSpan(start, length);
        if (!keep) return span.ToString();
        if (_texts.TryGetValue(span, out var known)) return known;
        var made = span.ToString();
        if (_textSet.Count < MaxKeptTexts) _textSet.Add(made);
        return made;
    }

    /// <summary>The items pending since <paramref name="first"/>, taken off the pending list.</summary>
    private ContentNode[]? Take(int first)
    {
        var count = _pending.Count - first;
        if (count == 0) return null;
        var items = new ContentNode[count];
        _pending.CopyTo(first, items, 0, count);
        _pending.RemoveRange(first, count);
        return items;
    }

    /// <summary>A map's keys and values pending since <paramref name="first"/>, taken off the pending list.</summary>
    private ContentMap TakeMap(int line, int column, int first)
    {
        var count = (_pending.Count - first) / 2;
        if (count == 0) return new ContentMap(line, column, null, null);
        var keys = new ContentNode[count];
        var values = new ContentNode[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = _pending[first + 2 * i];
            values[i] = _pending[first + 2 * i + 1];
        }
        _pending.RemoveRange(first, 2 * count);
        return new ContentMap(line, column, keys, values);
    }

    /// <summary>Gives up on a key the map being read already has.</summary>
    private void CheckNewKey(int first, ContentScalar key)
    {
        for (var i = first; i < _pending.Count; i += 2)
        {
            if (((ContentScalar)_pending[i]).Value == key.Value) throw Give();
        }
    }

    /// <summary>Thrown inside the reader when the text goes beyond what it reads; never leaves it.</summary>
    private sealed class NotPlain : Exception
    {
    }

    /// <summary>The file's top-level mapping, or null when the full parser must read it.</summary>
    public static ContentMap? Read(string text) => Read(text.ToCharArray(), text.Length);

    /// <summary>The mapping written in the first <paramref name="length"/> characters of <paramref name="text"/>, or null when the full parser must read them.</summary>
    public static ContentMap? Read(char[] text, int length)
    {
        if (!CharactersArePlain(text.AsSpan(0, length))) return null;
        var reader = new PlainYamlReader(text, length);
        try
        {
            if (!reader.NextContentLine(out var indent, finishLine: false)) return null;
            if (!reader.AtMappingKey()) return null;
            var root = reader.BlockMapping(indent);
            return reader.NextContentLine(out _) ? null : root;
        }
        catch (NotPlain)
        {
            return null;
        }
    }

    /// <summary>Printable characters and line feeds only (no tabs, carriage returns, marks or line breaks the parser treats specially).</summary>
    private static bool CharactersArePlain(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c < ' ' ? c != '\n' : c is '\u007f' or (>= '\u0080' and <= '\u009f') or '\u2028' or '\u2029' or '\ufeff' or '\ufffe' or '\uffff' || char.IsSurrogate(c))
                return false;
        }
        return true;
    }

    private int Column => _pos - _lineStart + 1;

    private char At(int i) => i < _length ? _text[i] : '\n';

    private char Current => At(_pos);

    private static NotPlain Give() => new();

    private void Deeper()
    {
        if (++_depth > YamlFile.MaxDepth) throw Give();
    }

    // ---- lines ----------------------------------------------------------------------------------

    /// <summary>
    /// From the end of a line's content, passes blank lines and comment lines and stops at the next
    /// line's first character with its indent; false at the end of the text. A document marker or a
    /// directive gives up.
    /// </summary>
    private bool NextContentLine(out int indent, bool finishLine = true)
    {
        indent = 0;
        // Finish the current line: only spaces and a comment may follow.
        if (finishLine) RestOfLineIsBlank();
        while (_pos < _length)
        {
            if (_text[_pos] == '\n')
            {
                _pos++;
                _line++;
                _lineStart = _pos;
            }
            var start = _pos;
            while (_pos < _length && _text[_pos] == ' ') _pos++;
            if (_pos >= _length) return false;
            var c = _text[_pos];
            if (c == '\n') continue;
            if (c == '#')
            {
                while (_pos < _length && _text[_pos] != '\n') _pos++;
                continue;
            }
            indent = _pos - start;
            if (indent == 0 && (c == '%' || StartsWith("---") || StartsWith("..."))) throw Give();
            return true;
        }
        return false;
    }

    private bool StartsWith(string s) => _length - _pos >= s.Length && _text.AsSpan(_pos, s.Length).SequenceEqual(s);

    /// <summary>Passes spaces and a comment up to the line feed (or the end); anything else gives up.</summary>
    private void RestOfLineIsBlank()
    {
        var spaced = _pos == _lineStart || _text[_pos - 1] == ' ';
        while (_pos < _length && _text[_pos] == ' ')
        {
            _pos++;
            spaced = true;
        }
        if (_pos >= _length || _text[_pos] == '\n') return;
        if (_text[_pos] == '#' && (spaced || _pos == _lineStart))
        {
            while (_pos < _length && _text[_pos] != '\n') _pos++;
            return;
        }
        throw Give();
    }

    private static bool IsBlankOrEnd(char c) => c is ' ' or '\n';

    private bool AtSequenceDash() => Current == '-' && IsBlankOrEnd(At(_pos + 1));

    /// <summary>Whether the line from here reads "KEY:" followed by a space or the line's end.</summary>
    private bool AtMappingKey()
    {
        var i = _pos;
        if (!CanStartPlain(i)) return false;
        for (; i < _length; i++)
        {
            var c = _text[i];
            if (c == '\n') return false;
            if (c == ':') return IsBlankOrEnd(At(i + 1)) && _text[i - 1] != ' ';
            if (c == '#' && _text[i - 1] == ' ') return false;
        }
        return false;
    }

    /// <summary>A plain scalar may start here: not an indicator ("- " and "-5" differ: a minus sign starts a number; "-]" is left to the parser).</summary>
    private bool CanStartPlain(int i)
    {
        var c = At(i);
        if (c == '-') return !IsBlankOrEnd(At(i + 1)) && At(i + 1) is not (',' or '[' or ']' or '{' or '}');
        return c is not ('?' or ':' or ',' or '[' or ']' or '{' or '}' or '#' or '&' or '*' or '!' or '|' or '>' or '\'' or '"' or '%' or '@' or '`' or ' ' or '\n');
    }

    // ---- block collections ----------------------------------------------------------------------

    /// <summary>A list or mapping whose first line starts here at <paramref name="indent"/> (a scalar alone below its key is left to the full parser).</summary>
    private ContentNode BlockNode(int indent)
    {
        if (AtSequenceDash()) return BlockSequence(indent);
        if (AtMappingKey()) return BlockMapping(indent);
        throw Give();
    }

    /// <summary>A place in the text, to look at the next line and come back.</summary>
    private readonly record struct Place(int Pos, int Line, int LineStart);

    private Place Here() => new(_pos, _line, _lineStart);

    private void Back(Place p)
    {
        _pos = p.Pos;
        _line = p.Line;
        _lineStart = p.LineStart;
    }

    private ContentMap BlockMapping(int indent)
    {
        Deeper();
        var line = _line;
        var column = Column;
        var first = _pending.Count;
        while (true)
        {
            if (!AtMappingKey()) throw Give();
            var key = PlainScalar(flow: false, key: true);
            if (Current != ':') throw Give();
            CheckNewKey(first, key);
            _pos++;
            _pending.Add(key);
            _pending.Add(ValueAfterIndicator(indent, allowSameIndentSequence: true));
            var end = Here();
            if (!NextContentLine(out var next) || next < indent)
            {
                Back(end);
                break;
            }
            if (next > indent) throw Give();
        }
        _depth--;
        return TakeMap(line, column, first);
    }

    private ContentList BlockSequence(int indent)
    {
        Deeper();
        var line = _line;
        var column = Column;
        var first = _pending.Count;
        while (true)
        {
            if (!AtSequenceDash()) throw Give();
            _pos++;
            _pending.Add(ValueAfterIndicator(indent, allowSameIndentSequence: false));
            var end = Here();
            if (!NextContentLine(out var next) || next < indent)
            {
                Back(end);
                break;
            }
            if (next > indent) throw Give();
            if (!AtSequenceDash())
            {
                // A list that is a mapping's value may stand at the mapping's indent; the mapping goes on.
                Back(end);
                break;
            }
        }
        _depth--;
        return new ContentList(line, column, Take(first));
    }

    /// <summary>
    /// The value after a key's ':' or a list item's '-' (just passed), for a collection at
    /// <paramref name="indent"/>: on the same line, on the lines below, or an empty scalar.
    /// </summary>
    private ContentNode ValueAfterIndicator(int indent, bool allowSameIndentSequence)
    {
        var emptyLine = _line;
        var emptyColumn = Column;
        while (Current == ' ') _pos++;
        var c = Current;
        if (c == '\n' || c == '#')
        {
            if (c == '#' && _text[_pos - 1] != ' ') throw Give();
            var end = Here();
            if (NextContentLine(out var next))
            {
                if (next > indent) return BlockNode(next);
                if (next == indent && allowSameIndentSequence && AtSequenceDash()) return BlockSequence(indent);
            }
            Back(end);
            return new ContentScalar(emptyLine, emptyColumn, "", plain: true);
        }
        if (!allowSameIndentSequence)
        {
            // "- KEY: value": a mapping whose keys line up after the dash.
            if (AtSequenceDash()) throw Give();
            if (AtMappingKey()) return BlockMapping(Column - 1);
        }
        var value = InlineValue(flow: false);
        // A value on the key's line must not go on over the next ones.
        var after = Here();
        if (NextContentLine(out var below) && below > indent) throw Give();
        Back(after);
        return value;
    }

    // ---- scalars and flow collections -----------------------------------------------------------

    /// <summary>A scalar or a flow collection that ends on this line.</summary>
    private ContentNode InlineValue(bool flow)
    {
        return Current switch
        {
            '[' or '{' => Flow(),
            '"' or '\'' => Quoted(),
            _ when CanStartPlain(_pos) => PlainScalar(flow),
            _ => throw Give(),
        };
    }

    /// <summary>
    /// A plain scalar on one line, its trailing spaces cut. It ends at a line's end, at " #", at ':'
    /// (a key's end) and, in a flow collection, at ',', ']' or '}'. Characters that YAML gives a
    /// meaning inside plain scalars are left to the full parser.
    /// </summary>
    private ContentScalar PlainScalar(bool flow, bool key = false)
    {
        var line = _line;
        var column = Column;
        var start = _pos;
        var end = _pos;
        while (true)
        {
            var c = Current;
            if (c == '\n') break;
            if (c == ':') break;
            if (c is '[' or ']' or '{' or '}' or ',')
            {
                if (flow && c is ']' or '}' or ',') break;
                throw Give();
            }
            if (c == '#')
            {
                if (_text[_pos - 1] == ' ') break;
                throw Give();
            }
            _pos++;
            if (c != ' ') end = _pos;
        }
        if (Current == ':' && !IsBlankOrEnd(At(_pos + 1))) throw Give();
        // Only the spaces between words belong to the scalar.
        var value = Text(start, end - start, keep: key || end - start <= LongestKeptScalar);
        if (end != _pos)
        {
            // Trailing spaces before a ':' would make a key the full parser reads its own way.
            if (Current == ':') throw Give();
        }
        return new ContentScalar(line, column, value, plain: true);
    }

    /// <summary>
    /// A quoted scalar on one line: in double quotes with the escapes \n, \t, \\, \" and \/, or in
    /// single quotes where '' stands for one quote. Any other escape gives up.
    /// </summary>
    private ContentScalar Quoted()
    {
        var line = _line;
        var column = Column;
        var quote = Current;
        _pos++;
        var start = _pos;
        System.Text.StringBuilder? sb = null;
        while (true)
        {
            var c = Current;
            if (c == '\n') throw Give();
            var escaped = quote == '"' ? c == '\\' : c == '\'' && At(_pos + 1) == '\'';
            if (c == quote && !escaped) break;
            if (!escaped)
            {
                _pos++;
                continue;
            }
            sb ??= new System.Text.StringBuilder();
            sb.Append(_text, start, _pos - start);
            sb.Append(quote == '\'' ? '\'' : At(_pos + 1) switch
            {
                'n' => '\n',
                't' => '\t',
                '\\' => '\\',
                '"' => '"',
                '/' => '/',
                _ => throw Give(),
            });
            _pos += 2;
            start = _pos;
        }
        var value = sb == null ? new string(_text, start, _pos - start) : sb.Append(_text, start, _pos - start).ToString();
        _pos++;
        return new ContentScalar(line, column, value, plain: false);
    }

    private void SkipSpaces()
    {
        while (Current == ' ') _pos++;
    }

    /// <summary>A flow list "[a, b]" or a flow mapping "{k: v, j: w}", closed on the same line.</summary>
    private ContentNode Flow()
    {
        Deeper();
        var line = _line;
        var column = Column;
        var mapping = Current == '{';
        var close = mapping ? '}' : ']';
        _pos++;
        var first = _pending.Count;
        SkipSpaces();
        if (Current == close) _pos++;
        else
        {
            while (true)
            {
                if (mapping) FlowEntry(first);
                else _pending.Add(InlineValue(flow: true));
                SkipSpaces();
                if (Current == ',')
                {
                    _pos++;
                    SkipSpaces();
                    continue;
                }
                if (Current != close) throw Give();
                _pos++;
                break;
            }
        }
        _depth--;
        return mapping ? TakeMap(line, column, first) : new ContentList(line, column, Take(first));
    }

    /// <summary>"KEY: VALUE" in a flow mapping whose entries are pending since <paramref name="first"/>.</summary>
    private void FlowEntry(int first)
    {
        if (!CanStartPlain(_pos)) throw Give();
        var key = PlainScalar(flow: true, key: true);
        if (Current != ':' || At(_pos + 1) != ' ') throw Give();
        CheckNewKey(first, key);
        _pos += 2;
        SkipSpaces();
        if (Current is ',' or '}' or '\n' or '#') throw Give();
        _pending.Add(key);
        _pending.Add(InlineValue(flow: true));
    }
}
