namespace Platform.Ads;

/// <summary>
/// Puts the sponsored screen into the host's immediate GUI. The network adds one, kept across scene loads, the
/// first time it shows an advertisement; it is made last, so it draws over the application's own GUI.
/// </summary>
public sealed class SponsoredScreenPresenter : Component
{
    protected internal override void OnImmediateGui(ImmediateGui gui) =>
        Engine.GetSystem<AdNetwork>().Screen.Draw(gui, Screen.Width, Screen.Height);
}
