using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Engine.Storage;

/// <summary>What kind of thing a path names.</summary>
public enum FileKind
{
    /// <summary>An ordinary file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link (seen only when links are not followed).</summary>
    Link,

    /// <summary>A named pipe: opening it for reading waits for a writer.</summary>
    Pipe,

    /// <summary>A character or block device, such as /dev/zero.</summary>
    Device,

    /// <summary>A socket or anything else.</summary>
    Other,
}

/// <summary>What the system says of a file: its kind, owner, permission bits and size.</summary>
public readonly record struct FileFacts(FileKind Kind, uint Owner, UnixFileMode Mode, long Size);

/// <summary>
/// The few Linux calls the runtime does not offer: opening without following a symbolic link or
/// waiting on a named pipe, an advisory lock that the kernel drops with the process, and the owner and
/// kind of a file. <see cref="IsAvailable"/> is false elsewhere, where callers take the runtime's own
/// calls (with a check for links before the open).
/// </summary>
internal static partial class UnixFiles
{
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;
    private const int TooManyLinks = 40;

    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    // The one open flag whose value differs between the architectures the game ships for.
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };

    /// <summary>True where these calls are used: Linux on x86 and ARM.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && NoFollow != 0;

    /// <summary>How a file is opened.</summary>
    public enum Access
    {
        /// <summary>Read; a named pipe does not make the open wait.</summary>
        Read,

        /// <summary>Append, creating the file owner-only when missing.</summary>
        Append,

        /// <summary>Read and write without truncating, creating the file owner-only when missing.</summary>
        ReadWrite,

        /// <summary>Write a file that must not exist yet, owner-only.</summary>
        CreateNew,
    }

    /// <summary>
    /// Opens the ordinary file <paramref name="path"/>; with <paramref name="followLinks"/> false a
    /// symbolic link is refused rather than followed. A named pipe, a device or a folder is refused
    /// too, without waiting on the pipe.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file (nor folder on the way).</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be opened so.</exception>
    /// <exception cref="IOException">The open failed; a link met where none is followed, or a path that is no ordinary file, says so.</exception>
    public static SafeFileHandle Open(string path, Access access, bool followLinks)
    {
        int flags = CloseOnExec | NonBlocking | (followLinks ? 0 : NoFollow) | access switch
        {
            Access.Read => ReadOnly,
            Access.Append => WriteOnly | Create | Append,
            Access.ReadWrite => ReadWrite | Create,
            _ => WriteOnly | Create | Exclusive,
        };
        int fd = open(path, flags, (int)PrivateFiles.FileMode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            const int NoSuchEntry = 2;
            const int PermissionDenied = 13;
            string why = errno == TooManyLinks && !followLinks ? "it is a symbolic link, which the game does not write through" : Marshal.GetPInvokeErrorMessage(errno);
            string message = $"cannot open '{path}': {why}";
            throw errno switch
            {
                NoSuchEntry => new FileNotFoundException(message, path),
                PermissionDenied => new UnauthorizedAccessException(message),
                _ => new IOException(message, errno),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Stat(handle, path).Kind;
        if (kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is {Describe(kind)}, not an ordinary file");
        }

        return handle;
    }

    /// <summary>The kind in words, for messages: "a named pipe".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        _ => "a socket or other special file",
    };

    /// <summary>Takes the exclusive lock on an open file without waiting; false when another process holds it.</summary>
    /// <exception cref="IOException">The lock failed for another reason.</exception>
    public static bool TryLock(SafeFileHandle handle)
    {
        if (flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0)
        {
            return true;
        }

        int errno = Marshal.GetLastPInvokeError();
        return errno == WouldBlock ? false : throw new IOException($"cannot lock: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    /// <summary>The facts of <paramref name="path"/> (of the link itself unless <paramref name="followLinks"/>), or null when it does not exist.</summary>
    /// <exception cref="IOException">The path exists but cannot be looked at.</exception>
    public static FileFacts? Stat(string path, bool followLinks) => Statx(AtCurrentFolder, path, followLinks ? 0 : AtSymlinkNoFollow, path);

    /// <summary>The facts of an open file.</summary>
    /// <exception cref="IOException">The system would not say.</exception>
    public static FileFacts Stat(SafeFileHandle handle, string path) =>
        Statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, path) ?? throw new IOException($"'{path}' is gone");

    /// <summary>The user this process acts as.</summary>
    public static uint EffectiveUser() => geteuid();

    private static FileFacts? Statx(int folder, string path, int flags, string shownPath)
    {
        // struct statx has one layout on every Linux architecture.
        Span<byte> buffer = stackalloc byte[256];
        if (statx(folder, path, flags, StatxBasicStats, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            const int NoSuchEntry = 2;
            const int NotAFolder = 20;
            return errno is NoSuchEntry or NotAFolder ? null : throw new IOException($"cannot look at '{shownPath}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }

        uint owner = BinaryPrimitives.ReadUInt32LittleEndian(buffer[20..]);
        int mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer[28..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(buffer[40..]);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Other,
        };
        return new FileFacts(kind, owner, (UnixFileMode)(mode & 0xFFF), size);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
