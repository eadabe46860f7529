using System.Buffers;
using System.Text;

namespace Engine.SceneFiles;

/// <summary>
/// The content files this process has read, each kept with a copy of its bytes: a file read again
/// (the base level every level inherits, the prefabs they all use) whose bytes have not changed gives
/// the tree parsed the first time, which nothing changes. A file that changed on disk is parsed again.
/// (The bytes themselves are compared, not a digest of them: exact, and a digest would load the
/// cryptography library at start-up for the first file.)
/// </summary>
internal static class ParsedFiles
{
    // Enough for the game's content several times over; a folder of thousands of files (tests, a
    // fuzz run) starts the cache again rather than growing it without end. The parsed trees take a
    // few times the files' size.
    private const int MaxFiles = 512;
    private const long MaxBytes = 16 * 1024 * 1024;

    private static readonly Dictionary<string, (byte[] Bytes, YamlFile File)> Files = new(StringComparer.Ordinal);
    private static long _bytes;

    /// <summary>Forgets every file (a benchmark measures a first read with it).</summary>
    public static void Clear()
    {
        lock (Files)
        {
            Files.Clear();
            _bytes = 0;
        }
    }

    /// <summary>The parsed file at <paramref name="path"/>; throws <see cref="SceneFileException"/> when it is missing, unreadable or bad.</summary>
    public static YamlFile Read(string path)
    {
        var buffer = ReadBytes(path, out var length);
        if (buffer == null) return YamlFile.Parse(path, ReadText(path));
        try
        {
            var bytes = buffer.AsSpan(0, length);
            lock (Files)
            {
                if (Files.TryGetValue(path, out var known) && bytes.SequenceEqual(known.Bytes)) return known.File;
            }
            var file = Parse(path, bytes);
            Remember(path, bytes.ToArray(), file);
            return file;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void Remember(string path, byte[] bytes, YamlFile file)
    {
        lock (Files)
        {
            if (Files.TryGetValue(path, out var old)) _bytes -= old.Bytes.Length;
            if (Files.Count >= MaxFiles || _bytes + bytes.Length > MaxBytes)
            {
                Files.Clear();
                _bytes = 0;
            }
            Files[path] = (bytes, file);
            _bytes += bytes.Length;
        }
    }

    /// <summary>
    /// The file's bytes in a pooled buffer, or null for a file the text reader must read itself
    /// (one written in UTF-16 or UTF-32, or too large to be a content file).
    /// </summary>
    private static byte[]? ReadBytes(string path, out int length)
    {
        length = 0;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var size = RandomAccess.GetLength(handle);
            // Every character takes at most three bytes (or four for two), so a file this large is too long anyway.
            if (size > 3L * YamlFile.MaxLength) return null;
            var buffer = ArrayPool<byte>.Shared.Rent((int)size + 1);
            while (true)
            {
                if (length == buffer.Length)
                {
                    // The file grew while being read.
                    ArrayPool<byte>.Shared.Return(buffer);
                    return null;
                }
                var read = RandomAccess.Read(handle, buffer.AsSpan(length), length);
                if (read == 0) break;
                length += read;
            }
            var b = buffer.AsSpan(0, length);
            if (b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || b.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
            {
                ArrayPool<byte>.Shared.Return(buffer);
                return null;
            }
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, e);
        }
    }

    /// <summary>Parses UTF-8 text (its byte order mark left out), decoded into a pooled buffer rather than a string of its own.</summary>
    private static YamlFile Parse(string path, ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var chars = ArrayPool<char>.Shared.Rent(Encoding.UTF8.GetMaxCharCount(bytes.Length));
        try
        {
            var length = Encoding.UTF8.GetChars(bytes, chars);
            return YamlFile.Parse(path, chars, length);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, e);
        }
    }

    private static SceneFileException Unreadable(string path, Exception e)
    {
        var reason = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : $"cannot read the file: {e.Message}";
        return new SceneFileException(new SceneFileError(path, 1, 1, reason));
    }
}
