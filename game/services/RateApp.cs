using Platform;

namespace HawkRun.Services;

/// <summary>Opens the game's store page so that the player can rate it.</summary>
public sealed class RateApp : Component
{
    public const string CouldNotOpenMessage = "The store page could not be opened: no web browser was found.";
    public const string RefusedMessage = "The store page address in the settings is not a web address.";

    /// <summary>Raised with a message for the player when the page could not be opened.</summary>
    public event Action<string>? CouldNotOpen;

    /// <summary>
    /// Bound to the rate control. The address is a setting, so it is only handed to the system's opener when it
    /// is an http or https address; anything else (a file, a program, a script) is refused with a warning.
    /// </summary>
    public void OpenGameUrl()
    {
        var address = Engine.GetSystem<StoreServices>().Settings.StorePageUrl;
        if (!TryGetWebAddress(address, out var page))
        {
            Log.Warning($"RateApp: refused to open the store page '{LogText.Shorten(address)}': only http and https addresses are opened.");
            CouldNotOpen?.Invoke(RefusedMessage);
            return;
        }
        if (!Engine.Application.OpenUrl(page.AbsoluteUri)) CouldNotOpen?.Invoke(CouldNotOpenMessage);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryGetWebAddress(string? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? page)
    {
        page = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        page = parsed;
        return true;
    }
}
