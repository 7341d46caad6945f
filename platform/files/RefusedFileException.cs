namespace Platform.Files;

/// <summary>
/// Something is at a path the application reads, but it is not read: it is not a regular file (a folder, a link, a
/// pipe, a device), or it holds more than its reader takes.
/// </summary>
public sealed class RefusedFileException : IOException
{
    public RefusedFileException(string message) : base(message) { }
}
