using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Engine.Storage;

/// <summary>
/// One game at a time on a data folder: a running game holds an exclusive lock on
/// <see cref="FileName"/> in it, which the system drops when the process ends in any way, so a game
/// that was killed never keeps the next one out. The file itself stays and names the process that
/// last held it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "tessera.lock";

    private readonly SafeFileHandle handle;

    private DataFolderLock(SafeFileHandle handle)
    {
        this.handle = handle;
    }

    /// <summary>Takes the lock on <paramref name="folder"/>; null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made or opened (a link in its place is refused).</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be opened.</exception>
    public static DataFolderLock? TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        return UnixFiles.IsAvailable ? TakeOnLinux(path) : TakePortably(path);
    }

    /// <summary>Lets the lock go.</summary>
    public void Dispose() => handle.Dispose();

    private static DataFolderLock? TakeOnLinux(string path)
    {
        var handle = UnixFiles.Open(path, UnixFiles.Access.ReadWrite, followLinks: false);
        if (!UnixFiles.TryLock(handle))
        {
            handle.Dispose();
            return null;
        }

        // For whoever looks: the process that holds the lock. The lock is the open file, not its
        // contents, so a full disk that keeps the number out changes nothing.
        byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        try
        {
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, pid, 0);
        }
        catch (IOException)
        {
        }

        return new DataFolderLock(handle);
    }

    // Elsewhere the runtime's own sharing rules lock the file for as long as it is open.
    private static DataFolderLock? TakePortably(string path)
    {
        const int SharingViolation = 32;
        try
        {
            return new DataFolderLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == SharingViolation)
        {
            return null;
        }
    }
}
