/*
 * Compares PlainYamlReader with the full parser on hand-written samples, on the game's own files
 * and on randomly damaged copies of them. A null from the quick reader means it left the text to
 * the full parser, which is allowed except where a test asserts otherwise. Disagreement runs both
 * readers on a text and hands their trees to Difference, which walks them side by side and
 * describes the first mismatch. The tests build on those two helpers, so a failure message says
 * where in the tree the readers part.
 */
using System.Text;
using Engine.Assets;
using Engine.SceneFiles;

namespace Engine.Tests.SceneFiles;

/// <summary>
/// The quick reader of plain content files gives exactly the tree the full YAML parser gives (values,
/// quoting, lines and columns), and leaves every file it does not fully understand to that parser.
/// </summary>
public sealed class PlainYamlReaderTests
{
    /// <summary>
    /// Returns null when the trees match, otherwise the first mismatch found depth first. The at
    /// argument grows with the descent, so a message might begin with root.a[1] for the second item
    /// of the list under key a.
    /// </summary>
    private static string? Difference(ContentNode quick, ContentNode full, string at)
    {
        // Must come first: the casts of full further down rely on both nodes having the same type.
        if (quick.GetType() != full.GetType()) return $"{at}: {quick.GetType().Name} against {full.GetType().Name}";
        // Positions count as much as values, because the loader's error messages quote line and
        // column; a tree with right values and wrong places would send a reader to the wrong spot.
        if (quick.Line != full.Line || quick.Column != full.Column) return $"{at}: at {quick.Line}:{quick.Column} against {full.Line}:{full.Column}";
        switch (quick)
        {
            case ContentScalar s:
                var f = (ContentScalar)full;
                // IsPlain is compared as well as the text, so a quoted "1" and a bare 1 count as
                // different although both hold the same characters.
                if (s.Value != f.Value || s.IsPlain != f.IsPlain || s.IsTagged != f.IsTagged)
                    return $"{at}: '{s.Value}' (plain {s.IsPlain}) against '{f.Value}' (plain {f.IsPlain}, tagged {f.IsTagged})";
                return null;
            case ContentList l:
                var fl = (ContentList)full;
                if (l.Count != fl.Count) return $"{at}: {l.Count} items against {fl.Count}";
                for (var i = 0; i < l.Count; i++)
                {
                    if (Difference(l.Items[i], fl.Items[i], $"{at}[{i}]") is { } d) return d;
                }
                return null;
            default:
                var m = (ContentMap)quick;
                var fm = (ContentMap)full;
                if (m.Count != fm.Count) return $"{at}: {m.Count} keys against {fm.Count}";
                for (var i = 0; i < m.Count; i++)
                {
                    // Entries are compared by index, so the order of keys matters too. The value
                    // is looked at when the keys agree, since ?? stops at the first non-null
                    // result, and the key name in the path is then the same on both sides.
                    if ((Difference(m.KeyAt(i), fm.KeyAt(i), $"{at} key {i}") ?? Difference(m.ValueAt(i), fm.ValueAt(i), $"{at}.{m.KeyName(i)}")) is { } d) return d;
                }
                return null;
        }
    }

    /// <summary>Null when the quick reader gave up or agrees with the full parser; otherwise what differs.</summary>
    private static string? Disagreement(string text)
    {
        var quick = PlainYamlReader.Read(text);
        // Giving up counts as agreement here, so a test that needs the quick path to be taken has
        // to assert that separately.
        if (quick == null) return null;
        YamlFile full;
        try
        {
            full = YamlFile.ParseFully("x.yaml", text);
        }
        catch (SceneFileException e)
        {
            // Being too lenient is a mismatch as well: where the full parser throws, the quick
            // reader should have returned null.
            return $"the quick reader took a file the parser refuses: {e.Message}";
        }
        return Difference(quick, full.Root, "root");
    }

    /// <summary>
    /// Takes the YAML files directly inside the scenes and prefabs folders, plus the build list.
    /// The ordinal sort matters to the damage test, which picks files by random index: directory
    /// order is not guaranteed, and without the sort the same seed could pick other files on
    /// another machine.
    /// </summary>
    private static IEnumerable<string> GameFiles() =>
        Directory.GetFiles(Path.Combine(ContentLocator.Root, "scenes"), "*.yaml")
            .Concat(Directory.GetFiles(Path.Combine(ContentLocator.Root, "prefabs"), "*.yaml"))
            .Append(ContentLocator.BuildListPath(ContentLocator.Root))
            .Order(StringComparer.Ordinal);

    [Fact]
    public void Every_scene_and_prefab_of_the_game_is_read_quickly_into_the_parsers_tree()
    {
        var files = GameFiles().ToList();
        // Without this the loop would pass on an empty folder without comparing anything.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var text = File.ReadAllText(path);
            // Asserted apart from the comparison, because Disagreement also returns null when the
            // quick reader gives up.
            Assert.True(PlainYamlReader.Read(text) != null, $"{path} is left to the full parser");
            Assert.Null(Disagreement(text) is { } d ? $"{path}: {d}" : null);
        }
    }

    /// <summary>
    /// Shapes the quick reader has to handle itself, such as empty values and items, lists level
    /// with their key, nested flow collections, escapes, doubled single quotes, trailing blanks and
    /// comments. A sample fails if the reader returns null for it, even though the full parser
    /// could still read the file.
    /// </summary>
    public static TheoryData<string> Plain => new()
    {
        "a:\nb: 1\n",
        "a:   # why\nb: 1  # and why\n",
        "a:",
        "# heading\n\n  a: 1\n  b: 2\n",
        "a:\n  - x\n  -\n  - y\n",
        "a:\n- x\n- y\nb: 2\n",
        "a:\n  - k: 1\n    j: 2\n  - {q: 1}\n",
        "a:\n  -\n    k: 1\n  -\n    - x\n",
        "a: [1, [2, 3], {x: y, z: [-4.5, 1e3]}]\n",
        "a: [ 1 , 2 ]\nb: []\nc: {}\n",
        "a: \"x\\ny \\\"q\\\" \\\\\"\nb: 'it''s'\nc: \"\"\nd: ''\n",
        "a: hello world  \nb: ~\nc: null\nd: Time/Up\n",
        "text: \"岛屿飞行 Island Flight\"\nname: 飞\n",
        "a:\n  b:\n    c:\n      - {prefab: Ring, name: R1, position: [0, 100, 1700]}\n  d: -1\n",
        "objects:\n  - name: A\n    components:\n      - type: T\n        onPress: [{target: A, call: T.Fly, arg: 3}]\n",
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void Plain_files_are_read_as_the_parser_reads_them(string text)
    {
        Assert.NotNull(PlainYamlReader.Read(text));
        Assert.Null(Disagreement(text));
    }

    /// <summary>
    /// Pairs of a description, used as the failure message, and a text for which the quick reader
    /// must return null. Some are valid YAML, such as the block scalar, and others are faulty, such
    /// as the unclosed list; the reader need not tell them apart, since giving up is the right
    /// answer to both.
    /// </summary>
    public static TheoryData<string, string> LeftToTheParser => new()
    {
        { "an anchor", "a: &x 1\n" },
        { "an alias", "a: 1\nb: *a\n" },
        { "a tag", "a: !!str 1\n" },
        { "a block scalar", "a: |\n  text\n" },
        { "a scalar over two lines", "a: one\n  two\n" },
        { "a quoted scalar over two lines", "a: \"one\n  two\"\n" },
        { "a list over two lines", "a: [1,\n  2]\n" },
        { "a key written twice", "a: 1\na: 2\n" },
        { "a key written twice in a flow mapping", "a: {b: 1, b: 2}\n" },
        { "a tab", "a:\n\t- 1\n" },
        { "Windows line ends", "a: 1\r\nb: 2\r\n" },
        { "a document marker", "---\na: 1\n" },
        { "a second document", "a: 1\n---\nb: 2\n" },
        { "a quoted key", "'a': 1\n" },
        { "a flow key with no value", "a: {b:}\n" },
        { "a value after a value", "a: b: c\n" },
        { "an unclosed list", "a: [1, 2\n" },
        { "a colon inside a word", "a: http://x\n" },
        { "a top level that is a list", "- a\n- b\n" },
        { "an empty file", "" },
        { "only comments", "# nothing\n" },
        { "a byte order mark", "\ufeffa: 1\n" },
        { "an escape the reader does not know", "a: \"\\u00e9\"\n" },
        { "a key indented under a value", "a: 1\n  b: 2\n" },
        { "a list item that opens a list on its line", "a:\n  - - x\n" },
        { "a dash alone in a flow list", "a: [0, -]\n" },
    };

    [Theory]
    [MemberData(nameof(LeftToTheParser))]
    public void What_is_not_plain_is_left_to_the_full_parser(string what, string text) =>
        Assert.True(PlainYamlReader.Read(text) == null, what);

    [Fact]
    public void Nesting_past_the_limit_is_left_to_the_parser_and_refused_there()
    {
        // The brackets are balanced, so the depth of MaxDepth + 5 is the one thing to object to.
        var text = "a: " + new string('[', YamlFile.MaxDepth + 5) + new string(']', YamlFile.MaxDepth + 5) + "\n";
        Assert.Null(PlainYamlReader.Read(text));
        var e = Assert.Throws<SceneFileException>(() => YamlFile.Parse("deep.yaml", text));
        Assert.Contains("nested deeper than", e.Message);
    }

    [Fact]
    public void Damaged_game_files_are_either_read_as_the_parser_reads_them_or_left_to_it()
    {
        // Mostly characters that carry meaning in YAML, so that an insertion tends to change the
        // structure, with a few ordinary ones that tend to leave the file plain.
        string[] pieces = { " ", "  ", "\n", "-", "- ", ":", ": ", "#", " #", "[", "]", "{", "}", ",", "'", "\"", "\\", "~", "&a ", "*a", "!", "|", "?", "飞", "x", "0" };
        // The fixed seed repeats the same edits on each run while the content files stay the same,
        // so a reported case number can be found again.
        var random = new Random(17);
        var files = GameFiles().Select(File.ReadAllText).ToArray();
        var quick = 0;
        for (var n = 0; n < 1500; n++)
        {
            var sb = new StringBuilder(files[random.Next(files.Length)]);
            // The upper bound of Next is exclusive, so a text gets one to three edits.
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                // May equal the length, so that an insertion can also land after the last
                // character.
                var at = random.Next(sb.Length + 1);
                switch (random.Next(3))
                {
                    case 0:
                        sb.Insert(at, pieces[random.Next(pieces.Length)]);
                        break;
                    case 1:
                        // Removes one to three characters. The start is pulled back to the last
                        // character and the count cut to what remains: with length 10 and at = 10,
                        // it starts at 9 and removes one.
                        sb.Remove(Math.Min(at, sb.Length - 1), Math.Min(random.Next(1, 4), sb.Length - Math.Min(at, sb.Length - 1)));
                        break;
                    default:
                        // Copies a run of 1 to 29 characters, shorter near the end of the text, to
                        // another place, which yields repeated keys and misplaced fragments that
                        // single characters would rarely produce.
                        var from = random.Next(sb.Length);
                        sb.Insert(at, sb.ToString(from, Math.Min(random.Next(1, 30), sb.Length - from)));
                        break;
                }
            }
            var text = sb.ToString();
            if (PlainYamlReader.Read(text) != null) quick++;
            Assert.Null(Disagreement(text) is { } d ? $"case {n}: {d}\n--- text ---\n{text}" : null);
        }
        // Most damage leaves a file plain; the comparison above must have had work to do.
        Assert.True(quick > 100, $"only {quick} damaged files were read quickly");
    }
}
