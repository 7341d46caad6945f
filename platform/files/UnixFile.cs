using Microsoft.Win32.SafeHandles;
using Mono.Unix;
using Mono.Unix.Native;

namespace Platform.Files;

/// <summary>The Unix calls behind <see cref="RegularFile"/> and <see cref="AtomicFile"/> that the base library lacks.</summary>
internal static class UnixFile
{
    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Opens <paramref name="path"/> for reading without following a link in its last step and without waiting for a
    /// writer when it is a pipe, then checks on the open file (so nothing can be swapped in between) that it is a
    /// regular file.
    /// </summary>
    /// <returns>Null when nothing is at <paramref name="path"/>.</returns>
    public static SafeFileHandle? OpenRegularFile(string path)
    {
        int descriptor = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_NOFOLLOW | OpenFlags.O_CLOEXEC);
        if (descriptor < 0)
        {
            var error = Stdlib.GetLastError();
            if (error == Errno.ENOENT) return null;
            if (error == Errno.ELOOP) throw new RefusedFileException($"'{path}' is a symbolic link, not a regular file");
            throw Failure(error, path);
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            if (Syscall.fstat(descriptor, out var status) != 0) throw Failure(Stdlib.GetLastError(), path);
            var type = status.st_mode & FilePermissions.S_IFMT;
            if (type != FilePermissions.S_IFREG) throw new RefusedFileException($"'{path}' is {Describe(type)}, not a regular file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Flushes the folder's own entries to the disk, so that a rename into it survives a power cut. Some file
    /// systems refuse this; the rename has happened all the same, so a refusal is not an error.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        int descriptor = Syscall.open(folder, OpenFlags.O_RDONLY | OpenFlags.O_DIRECTORY | OpenFlags.O_CLOEXEC);
        if (descriptor < 0) return;
        _ = Syscall.fsync(descriptor);
        _ = Syscall.close(descriptor);
    }

    private static string Describe(FilePermissions type) => type switch
    {
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFIFO => "a named pipe",
        FilePermissions.S_IFCHR => "a character device",
        FilePermissions.S_IFBLK => "a block device",
        FilePermissions.S_IFSOCK => "a socket",
        FilePermissions.S_IFLNK => "a symbolic link",
        _ => "not a file",
    };

    private static Exception Failure(Errno error, string path)
    {
        string message = $"'{path}': {UnixMarshal.GetErrorDescription(error)}";
        return error is Errno.EACCES or Errno.EPERM ? new UnauthorizedAccessException(message) : new IOException(message);
    }
}
