using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Host;

/// <summary>
/// One running copy of the game owns its data folder: it holds a lock on the file
/// <c>islandflight.lock</c> there for the whole run. The lock belongs to the open file, so the system
/// lets go of it when the process ends in any way (quit, crash, kill): it is never left stale. A
/// second copy on the same folder finds it taken and is told which process holds it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "islandflight.lock";

    private readonly int _fd = -1;
    private readonly FileStream? _stream;

    private DataFolderLock(int fd) => _fd = fd;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null when another running copy holds it (its process id in
    /// <paramref name="holder"/>, "" when it could not be read). A folder where the lock file cannot be
    /// made at all (read-only) gives a lock that holds nothing: the run then keeps nothing there anyway.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string holder)
    {
        holder = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(-1);
        }
        return OperatingSystem.IsLinux() ? TakeWithFlock(path, out holder) : TakeWithSharing(path);
    }

    private static DataFolderLock? TakeWithFlock(string path, out string holder)
    {
        holder = "";
        var fd = open(path, ReadWrite | Create | CloseOnExec, 420 /* 0644 */);
        if (fd < 0) return new DataFolderLock(-1);
        if (flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            holder = ReadHolder(fd);
            _ = close(fd);
            return null;
        }
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        _ = ftruncate(fd, 0);
        _ = pwrite(fd, pid, pid.Length, 0);
        return new DataFolderLock(fd);
    }

    private static string ReadHolder(int fd)
    {
        var buffer = new byte[32];
        var n = pread(fd, buffer, buffer.Length, 0);
        return n > 0 ? Encoding.ASCII.GetString(buffer, 0, (int)n).Trim() : "";
    }

    /// <summary>Elsewhere the system's own sharing rules keep a file opened for no sharing to one process.</summary>
    private static DataFolderLock? TakeWithSharing(string path)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(-1);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>What a second copy says: which folder is taken, by whom, and what to do.</summary>
    public static string TakenMessage(string folder, string holder)
    {
        var who = holder.Length > 0 ? $" (process {holder})" : "";
        return $"another copy of Island Flight is running with the data folder {folder}{who}, and only one copy at a time "
            + "keeps its progress there; close the other copy first, or start this one with --settings-dir and another folder";
    }

    /// <summary>The same, in short lines for the notice window.</summary>
    public static string[] TakenNotice(string folder, string holder) => new[]
    {
        "Island Flight is already running.",
        holder.Length > 0 ? $"Another copy (process {holder}) plays with the data folder" : "Another copy plays with the data folder",
        "  " + folder + ",",
        "and only one copy at a time keeps its progress there,",
        "so this one has not started. Close the other copy first,",
        "or start this one with --settings-dir and another folder.",
    };

    public void Dispose()
    {
        if (_fd >= 0) _ = close(_fd);
        _stream?.Dispose();
    }

    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern int ftruncate(int fd, long length);

    [DllImport("libc")]
    private static extern nint pwrite(int fd, byte[] buffer, nint count, long offset);

    [DllImport("libc")]
    private static extern nint pread(int fd, byte[] buffer, nint count, long offset);

    [DllImport("libc")]
    private static extern int close(int fd);
}
