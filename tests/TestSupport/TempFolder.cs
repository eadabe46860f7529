namespace TestSupport;

/// <summary>
/// A folder of a test's own under the system's temp folder ("if-NAME-…"), made at once and removed
/// with everything in it when disposed; a test class holds one and disposes it with itself. It reads
/// as its path wherever a path is asked for. A folder that cannot be removed (a file still open, a
/// permission a test took away) is left behind rather than failing the test.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string name)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "if-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
