using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.SceneFiles;

/// <summary>A parsed YAML file whose top level is a mapping, with its path for messages.</summary>
public sealed class YamlFile
{
    private YamlFile(string path, YamlMappingNode root)
    {
        Path = path;
        Root = root;
    }

    public string Path { get; }

    public YamlMappingNode Root { get; }

    /// <summary>Reads and parses a file; a missing file or bad YAML throws <see cref="SceneFileException"/>.</summary>
    public static YamlFile Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : $"cannot read the file: {e.Message}";
            throw new SceneFileException(new SceneFileError(path, 1, 1, reason));
        }
        return Parse(path, text);
    }

    /// <summary>Parses text as the file <paramref name="path"/>.</summary>
    public static YamlFile Parse(string path, string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            // The parser's own message repeats the place ("(Line: 3, Col: 5, ...): "); keep only the reason.
            var reason = e.InnerException is YamlException inner ? inner.Message : e.Message;
            var cut = reason.IndexOf("): ", StringComparison.Ordinal);
            if (reason.StartsWith('(') && cut > 0) reason = reason[(cut + 3)..];
            throw new SceneFileException(new SceneFileError(path, e.Start, $"YAML syntax: {reason}"));
        }
        if (stream.Documents.Count == 0)
            throw new SceneFileException(new SceneFileError(path, 1, 1, "the file is empty"));
        if (stream.Documents.Count > 1)
            throw new SceneFileException(new SceneFileError(path, stream.Documents[1].RootNode.Start, "one document per file (found a second '---')"));
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new SceneFileException(new SceneFileError(path, stream.Documents[0].RootNode.Start, "the top level must be a mapping of keys"));
        return new YamlFile(path, root);
    }
}
