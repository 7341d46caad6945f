namespace Platform.Ads;

/// <summary>
/// What the desktop's sponsored screen advertises: with no network to fetch an advertisement from, it shows one for the
/// application itself, as an application's own "house" advertisement fills a slot nobody bought.
/// </summary>
/// <param name="Title">The application's name, large.</param>
/// <param name="Tagline">One line under it.</param>
public sealed record HouseAd(string Title, string Tagline)
{
    public static readonly HouseAd Placeholder = new("Your game here", "This space is sponsored.");
}
