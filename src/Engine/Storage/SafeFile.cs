using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ironshift.Engine.Storage;

/// <summary>How an attempt to open a file for reading ended.</summary>
public enum ReadOpen
{
    /// <summary>Open, and a regular file.</summary>
    Opened,
    /// <summary>No such file.</summary>
    Missing,
    /// <summary>Something other than a regular file (a folder, a named pipe, a device, a socket).</summary>
    NotRegular,
    /// <summary>Another program holds a lock on it; worth trying again shortly.</summary>
    Busy,
    /// <summary>It exists but cannot be read (permissions, a failing disk).</summary>
    Unreadable,
}

/// <summary>What is at a path, looked at without following a link.</summary>
public enum PathKind
{
    Missing,
    /// <summary>A regular file with no other hard links.</summary>
    RegularFile,
    SymbolicLink,
    /// <summary>A regular file that has other names too.</summary>
    HardLinked,
    /// <summary>A folder, a pipe, a device, a socket, or something that cannot be looked at.</summary>
    Other,
}

/// <summary>
/// Opening the game's own files so that what is at the path cannot change what happens: reads take regular
/// files only and never wait on a pipe or a device; the log and analytics files are never written through a
/// symbolic or hard link; the data folder lock is an advisory lock the system drops when the holder dies.
/// </summary>
/// <remarks>
/// On Linux this talks to the C library directly (open with O_NOFOLLOW and O_NONBLOCK, statx on the open
/// descriptor, flock), so the check and the use are the same file. Elsewhere it falls back to the framework's
/// file calls with a look at the path first.
/// </remarks>
public static class SafeFile
{
    /// <summary>
    /// Opens <paramref name="path"/> for reading. Links are followed, but only a regular file is opened.
    /// With <paramref name="honourLocks"/> a file another program holds an exclusive lock on is reported as busy
    /// (a shared lock is held while the stream is open), so a file rewritten in place is never read half-done.
    /// </summary>
    public static FileStream? OpenRead(string path, out ReadOpen status, out string problem, bool honourLocks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsLinux()
            ? Linux.OpenRead(path, honourLocks, out status, out problem)
            : Portable.OpenRead(path, out status, out problem);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing, creating it when missing: appending, or emptied first. A symbolic
    /// link, a file with other hard links, or anything but a regular file is refused with an <see cref="IOException"/>
    /// whose message says why; nothing at the link's target is touched.
    /// </summary>
    public static FileStream OpenWrite(string path, bool append)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsLinux() ? Linux.OpenWrite(path, append) : Portable.OpenWrite(path, append);
    }

    /// <summary>
    /// Takes an exclusive lock on the file at <paramref name="path"/> (created when missing), held until the
    /// returned handle is disposed or the process ends, however it ends. Null when the lock cannot be taken:
    /// <paramref name="heldElsewhere"/> says whether another process holds it, <paramref name="problem"/> why not.
    /// </summary>
    public static FileStream? TryLock(string path, out bool heldElsewhere, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsLinux()
            ? Linux.TryLock(path, out heldElsewhere, out problem)
            : Portable.TryLock(path, out heldElsewhere, out problem);
    }

    /// <summary>
    /// What is at <paramref name="path"/>, looked at without following a link: nothing, a regular file with no other
    /// names, or something the game does not write through (a symbolic link, a file with other hard links, a folder,
    /// a pipe, a device); <paramref name="what"/> names it in words.
    /// </summary>
    public static PathKind Inspect(string path, out string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsLinux() ? Linux.Inspect(path, out what) : Portable.Inspect(path, out what);
    }

    /// <summary>
    /// Makes sure nothing but a plain regular file (or nothing) is at <paramref name="path"/>, for a file that a
    /// library or the runtime writes by name: a link, a file with other names, a folder or a pipe there is renamed
    /// out of the way (the rename moves the link itself; nothing it points at is touched). Returns the new name of
    /// what was moved, or null when nothing had to move; throws <see cref="IOException"/> when it cannot be moved.
    /// </summary>
    public static string? ClearWayFor(string path)
    {
        if (Inspect(path, out _) is PathKind.Missing or PathKind.RegularFile) return null;
        return MoveAside(path);
    }

    /// <summary>Renames whatever is at <paramref name="path"/> (a file, a link, a folder, a pipe) to a time-stamped name
    /// beside it and returns that name; throws <see cref="IOException"/> when it cannot be moved.</summary>
    public static string MoveAside(string path)
    {
        string what = Inspect(path, out string described) == PathKind.RegularFile ? "a file" : described;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{AsideInfix}{stamp}";
        for (int n = 1; Inspect(target, out _) != PathKind.Missing; n++) target = $"{path}.{AsideInfix}{stamp}-{n}";
        try
        {
            // A rename takes the entry itself, whatever it is: a folder, a link, a pipe.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, target);
            else File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path} is {what}, and it cannot be moved out of the way: {e.Message}", e);
        }
        return target;
    }

    /// <summary>The part of the name a file moved out of the way gets ("player.log.set-aside-20270104-031500").</summary>
    public const string AsideInfix = "set-aside-";

    /// <summary>Reads the whole stream, refusing more than <paramref name="limit"/> bytes (files can grow, and some lie about their length).</summary>
    public static byte[]? ReadAll(FileStream stream, long limit, out long seen)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        seen = 0;
        for (; ; )
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n <= 0) return buffer.ToArray();
            seen += n;
            if (seen > limit) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static class Linux
    {
        private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
        private const int O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        private static readonly int O_NOFOLLOW =
            RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        private const int FileMode644 = 0x1A4;

        private const int LOCK_SH = 1, LOCK_EX = 2, LOCK_NB = 4;
        private const int ENOENT = 2, EINTR = 4, EAGAIN = 11, ENOTDIR = 20, ELOOP = 40, ENXIO = 6;

        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 1, STATX_MODE = 2, STATX_NLINK = 4;
        private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000,
            S_IFBLK = 0x6000, S_IFSOCK = 0xC000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
        private static extern int Ftruncate(int fd, long length);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);

        // statx's layout is the same on every architecture: the mode is a 16-bit field at byte 28, the link count a
        // 32-bit one at byte 16, in a 256-byte record.
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        private static int OpenRetrying(string path, int flags, int mode, out int errno)
        {
            for (; ; )
            {
                int fd = Open(path, flags, mode);
                errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
                if (fd >= 0 || errno != EINTR) return fd;
            }
        }

        private static bool Describe(int fd, out int type, out uint links, out int errno)
        {
            var buffer = new byte[256];
            type = 0;
            links = 0;
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_MODE | STATX_NLINK, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return false;
            }
            errno = 0;
            type = BitConverter.ToUInt16(buffer, 28) & S_IFMT;
            links = BitConverter.ToUInt32(buffer, 16);
            return true;
        }

        private static string KindOf(int type) => type switch
        {
            S_IFDIR => "a folder",
            S_IFIFO => "a named pipe",
            S_IFCHR or S_IFBLK => "a device",
            S_IFSOCK => "a socket",
            _ => "not a regular file",
        };

        private static string Message(int errno) => Marshal.GetPInvokeErrorMessage(errno);

        private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, S_IFLNK = 0xA000;

        public static PathKind Inspect(string path, out string what)
        {
            var buffer = new byte[256];
            if (Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_MODE | STATX_NLINK, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                what = errno is ENOENT or ENOTDIR ? "nothing" : Message(errno);
                return errno is ENOENT or ENOTDIR ? PathKind.Missing : PathKind.Other;
            }
            int type = BitConverter.ToUInt16(buffer, 28) & S_IFMT;
            uint links = BitConverter.ToUInt32(buffer, 16);
            if (type == S_IFLNK) { what = "a symbolic link"; return PathKind.SymbolicLink; }
            if (type != S_IFREG) { what = KindOf(type); return PathKind.Other; }
            if (links > 1) { what = "a file with other hard links"; return PathKind.HardLinked; }
            what = "a regular file";
            return PathKind.RegularFile;
        }

        private static FileStream Wrap(int fd, FileAccess access) => new(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 0);

        public static FileStream? OpenRead(string path, bool honourLocks, out ReadOpen status, out string problem)
        {
            int fd = OpenRetrying(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0, out int errno);
            if (fd < 0)
            {
                status = errno is ENOENT or ENOTDIR ? ReadOpen.Missing : ReadOpen.Unreadable;
                problem = Message(errno);
                return null;
            }
            if (!Describe(fd, out int type, out _, out errno))
            {
                Close(fd);
                status = ReadOpen.Unreadable;
                problem = Message(errno);
                return null;
            }
            if (type != S_IFREG)
            {
                Close(fd);
                status = ReadOpen.NotRegular;
                problem = KindOf(type);
                return null;
            }
            if (honourLocks && Flock(fd, LOCK_SH | LOCK_NB) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                Close(fd);
                status = errno == EAGAIN ? ReadOpen.Busy : ReadOpen.Unreadable;
                problem = errno == EAGAIN ? "another program holds a lock on it" : Message(errno);
                return null;
            }
            status = ReadOpen.Opened;
            problem = "";
            return Wrap(fd, FileAccess.Read);
        }

        public static FileStream OpenWrite(string path, bool append)
        {
            int flags = O_WRONLY | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC | (append ? O_APPEND : 0);
            int fd = OpenRetrying(path, flags, FileMode644, out int errno);
            if (fd < 0)
            {
                throw new IOException(errno switch
                {
                    ELOOP => $"{path} is a symbolic link, which is not followed",
                    ENXIO => $"{path} is a named pipe, not a regular file",
                    _ => $"{path}: {Message(errno)}",
                });
            }
            string? refusal = null;
            if (!Describe(fd, out int type, out uint links, out errno)) refusal = $"{path}: {Message(errno)}";
            else if (type != S_IFREG) refusal = $"{path} is {KindOf(type)}, not a regular file";
            else if (links > 1) refusal = $"{path} has other hard links, which are not written through";
            else if (!append && Ftruncate(fd, 0) != 0) refusal = $"{path}: {Message(Marshal.GetLastPInvokeError())}";
            if (refusal != null)
            {
                Close(fd);
                throw new IOException(refusal);
            }
            var stream = Wrap(fd, FileAccess.Write);
            if (append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }

        private const int EACCES = 13, EPERM = 1, EROFS = 30, EISDIR = 21;

        public static FileStream? TryLock(string path, out bool heldElsewhere, out string problem)
        {
            heldElsewhere = false;
            var access = FileAccess.ReadWrite;
            int fd = OpenRetrying(path, O_RDWR | O_CREAT | O_NOFOLLOW | O_CLOEXEC, FileMode644, out int errno);
            if (fd < 0 && errno is EACCES or EPERM or EROFS)
            {
                // A lock file this user may only read (left by another user, or on a read-only disk) still takes the
                // lock: an advisory lock needs no write access.
                fd = OpenRetrying(path, O_RDONLY | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0, out int readErrno);
                if (fd >= 0) access = FileAccess.Read;
                else if (readErrno != ENOENT) errno = readErrno;
            }
            if (fd < 0)
            {
                problem = errno switch
                {
                    ELOOP => $"{path} is a symbolic link",
                    EISDIR => $"{path} is a folder",
                    _ => $"{path}: {Message(errno)}",
                };
                return null;
            }
            if (!Describe(fd, out int type, out uint links, out errno) || type != S_IFREG || links > 1)
            {
                Close(fd);
                problem = errno != 0 ? $"{path}: {Message(errno)}" : type != S_IFREG ? $"{path} is {KindOf(type)}" : $"{path} has other hard links";
                return null;
            }
            while (Flock(fd, LOCK_EX | LOCK_NB) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                Close(fd);
                heldElsewhere = errno == EAGAIN;
                problem = heldElsewhere ? "another process holds it" : $"{path}: {Message(errno)}";
                return null;
            }
            problem = "";
            return Wrap(fd, access);
        }
    }

    private static class Portable
    {
        private const long WindowsLockedByte = 1 << 20;

        public static FileStream? OpenRead(string path, out ReadOpen status, out string problem)
        {
            problem = "";
            if (Directory.Exists(path)) { status = ReadOpen.NotRegular; problem = "a folder"; return null; }
            if (!File.Exists(path)) { status = ReadOpen.Missing; problem = "no such file"; return null; }
            try
            {
                // Others may be writing (the lock file's holder keeps it open for writing): sharing that is what lets it be read.
                var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                status = ReadOpen.Opened;
                return stream;
            }
            catch (FileNotFoundException e) { status = ReadOpen.Missing; problem = e.Message; }
            catch (DirectoryNotFoundException e) { status = ReadOpen.Missing; problem = e.Message; }
            catch (IOException e) { status = ReadOpen.Busy; problem = e.Message; }
            catch (UnauthorizedAccessException e) { status = ReadOpen.Unreadable; problem = e.Message; }
            return null;
        }

        public static FileStream OpenWrite(string path, bool append)
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) throw new IOException($"{path} is a symbolic link, which is not followed");
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a regular file");
            return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }

        public static PathKind Inspect(string path, out string what)
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) { what = "a symbolic link"; return PathKind.SymbolicLink; }
            if (Directory.Exists(path)) { what = "a folder"; return PathKind.Other; }
            if (!info.Exists) { what = "nothing"; return PathKind.Missing; }
            what = "a regular file";
            return PathKind.RegularFile;
        }

        public static FileStream? TryLock(string path, out bool heldElsewhere, out string problem)
        {
            heldElsewhere = false;
            problem = "";
            try
            {
                if (new FileInfo(path).LinkTarget != null) { problem = $"{path} is a symbolic link"; return null; }
                if (!OperatingSystem.IsWindows())
                    return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
                // Windows: a file opened without sharing cannot even be read, so the next copy could not say who holds
                // it. The file stays open to all and one byte past its text is locked instead (the system drops the
                // lock with the process, as it would the file).
                var shared = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
                try
                {
                    shared.Lock(WindowsLockedByte, 1);
                    return shared;
                }
                catch
                {
                    shared.Dispose();
                    throw;
                }
            }
            catch (IOException e) { heldElsewhere = true; problem = e.Message; }
            catch (UnauthorizedAccessException e) { problem = e.Message; }
            return null;
        }
    }
}
