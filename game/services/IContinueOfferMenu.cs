using Platform;

namespace HawkRun.Services;

/// <summary>
/// What the advertisement components need from the run flow: the menu that shows the game-over offer
/// implements it. A reward continues the run, a closed advertisement ends the offer.
/// </summary>
public interface IContinueOfferMenu
{
    /// <summary>Continues the crashed run with the score it had.</summary>
    void TryAgainADBased();

    /// <summary>Ends the continue offer and shows the game-over choices.</summary>
    void NoThanksTrigger();

    /// <summary>The offer's watch-advertisement control.</summary>
    SceneObject WatchAdControl { get; }
}
