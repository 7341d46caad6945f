namespace Platform;

/// <summary>Opens a web address outside the program. Replace it in tests.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
