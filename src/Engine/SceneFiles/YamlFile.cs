using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Engine.SceneFiles;

/// <summary>A parsed YAML file whose top level is a mapping, with its path for messages.</summary>
public sealed class YamlFile
{
    private YamlFile(string path, ContentMap root)
    {
        Path = path;
        Root = root;
    }

    public string Path { get; }

    public ContentMap Root { get; }

    private string[]? _prefabNames;

    /// <summary>
    /// The prefabs the file names anywhere, in the order met: the values of "prefab" keys, and a prefab
    /// file's "base". Worked out once per parsed file (a file read again is the same parsed file).
    /// </summary>
    public IReadOnlyList<string> PrefabNames => _prefabNames ??= FindPrefabNames(Root);

    private static string[] FindPrefabNames(ContentNode root)
    {
        var names = new List<string>();
        var stack = new Stack<ContentNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case ContentMap map:
                    foreach (var (k, v) in map.Entries)
                    {
                        // A prefab's base is a prefab too ("base:" beside "prefab:" at a prefab file's top).
                        var named = k is ContentScalar { Value: "prefab" } || (k is ContentScalar { Value: "base" } && map.Has("prefab"));
                        if (named && v is ContentScalar { Value: var name }) names.Add(name);
                        stack.Push(v);
                    }
                    break;
                case ContentList seq:
                    foreach (var item in seq.Items) stack.Push(item);
                    break;
            }
        }
        return names.ToArray();
    }

    /// <summary>Reads and parses a file; a missing file or bad YAML throws <see cref="SceneFileException"/>. A file read before and unchanged since is not parsed again.</summary>
    public static YamlFile Read(string path) => ParsedFiles.Read(path);

    /// <summary>How deep lists and mappings may nest; far beyond any real scene, far below what overflows the stack.</summary>
    public const int MaxDepth = 200;

    /// <summary>The largest file read, in characters.</summary>
    public const int MaxLength = 8 * 1024 * 1024;

    /// <summary>Parses text as the file <paramref name="path"/>.</summary>
    public static YamlFile Parse(string path, string text) => Parse(path, text.ToCharArray(), text.Length);

    /// <summary>Parses the first <paramref name="length"/> characters of <paramref name="text"/> as the file <paramref name="path"/>; the tree keeps no reference to them.</summary>
    internal static YamlFile Parse(string path, char[] text, int length)
    {
        if (length > MaxLength)
            throw new SceneFileException(new SceneFileError(path, 1, 1, $"the file is larger than {MaxLength / (1024 * 1024)} MB"));
        // Content files are plain YAML, read quickly; the full parser reads the rest and says what is wrong.
        return PlainYamlReader.Read(text, length) is { } root ? new YamlFile(path, root) : ParseFully(path, new string(text, 0, length));
    }

    /// <summary>Parses text as the file <paramref name="path"/> with the full YAML parser.</summary>
    internal static YamlFile ParseFully(string path, string text)
    {
        var stream = new YamlStream();
        var parser = new GuardedParser(path, new Parser(new StringReader(text)));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            // The parser's own message repeats the place ("(Line: 3, Col: 5, ...): "); keep only the reason.
            var reason = e.InnerException is YamlException inner ? inner.Message : e.Message;
            var cut = reason.IndexOf("): ", StringComparison.Ordinal);
            if (reason.StartsWith('(') && cut > 0) reason = reason[(cut + 3)..];
            throw new SceneFileException(new SceneFileError(path, e.Start, $"YAML syntax: {reason}"));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // The parser gave up without saying where; an open bracket is nearly always the cause.
            throw new SceneFileException(parser.OpenFlow is { } open
                ? new SceneFileError(path, open.At, $"YAML syntax: the '{open.Bracket}' here is never closed")
                : new SceneFileError(path, parser.LastMark, "YAML syntax: the file cannot be read past this point"));
        }
        if (stream.Documents.Count == 0)
            throw new SceneFileException(new SceneFileError(path, 1, 1, "the file is empty"));
        if (stream.Documents.Count > 1)
            throw new SceneFileException(new SceneFileError(path, stream.Documents[1].RootNode.Start, "one document per file (found a second '---')"));
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new SceneFileException(new SceneFileError(path, stream.Documents[0].RootNode.Start, "the top level must be a mapping of keys"));
        return new YamlFile(path, (ContentMap)Convert(root));
    }

    /// <summary>The parser's node tree in the loader's own form (nesting is bounded by the guard, so recursion is safe).</summary>
    private static ContentNode Convert(YamlNode node)
    {
        var line = (int)Math.Min(node.Start.Line, int.MaxValue);
        var column = (int)Math.Min(node.Start.Column, int.MaxValue);
        switch (node)
        {
            case YamlScalarNode s:
                return new ContentScalar(line, column, s.Value ?? "", s.Style == ScalarStyle.Plain, !s.Tag.IsEmpty);
            case YamlSequenceNode q:
                var items = new ContentNode[q.Children.Count];
                for (var i = 0; i < items.Length; i++) items[i] = Convert(q.Children[i]);
                return new ContentList(line, column, items);
            default:
                var map = (YamlMappingNode)node;
                var keys = new ContentNode[map.Children.Count];
                var values = new ContentNode[keys.Length];
                var n = 0;
                foreach (var (k, v) in map.Children)
                {
                    keys[n] = Convert(k);
                    values[n++] = Convert(v);
                }
                return new ContentMap(line, column, keys, values);
        }
    }

    /// <summary>
    /// Passes the parser's events on, refusing what would take the loader down before it happens:
    /// nesting deeper than <see cref="MaxDepth"/> (the node builder recurses per level) and
    /// aliases (each may stand for a whole copy of a node, so a small file can expand without bound).
    /// </summary>
    private sealed class GuardedParser : IParser
    {
        private readonly string _path;
        private readonly IParser _inner;
        private readonly Stack<(Mark At, char Bracket)> _flow = new();
        private int _depth;

        public GuardedParser(string path, IParser inner)
        {
            _path = path;
            _inner = inner;
        }

        public ParsingEvent? Current => _inner.Current;

        public Mark LastMark { get; private set; } = Mark.Empty;

        /// <summary>The innermost '[' or '{' not yet closed.</summary>
        public (Mark At, char Bracket)? OpenFlow
        {
            get
            {
                foreach (var f in _flow) if (f.Bracket != ' ') return f;
                return null;
            }
        }

        public bool MoveNext()
        {
            if (!_inner.MoveNext()) return false;
            var e = _inner.Current!;
            LastMark = e.Start;
            switch (e)
            {
                case MappingStart or SequenceStart:
                    if (++_depth > MaxDepth)
                        throw new SceneFileException(new SceneFileError(_path, e.Start, $"lists and mappings are nested deeper than {MaxDepth} levels"));
                    if (e is SequenceStart { Style: SequenceStyle.Flow }) _flow.Push((e.Start, '['));
                    else if (e is MappingStart { Style: MappingStyle.Flow }) _flow.Push((e.Start, '{'));
                    else _flow.Push((Mark.Empty, ' '));
                    break;
                case MappingEnd or SequenceEnd:
                    _depth--;
                    if (_flow.Count > 0) _flow.Pop();
                    break;
                case AnchorAlias:
                    throw new SceneFileException(new SceneFileError(_path, e.Start, "aliases ('*name') are not allowed in content files; write the value out"));
            }
            return true;
        }
    }
}
