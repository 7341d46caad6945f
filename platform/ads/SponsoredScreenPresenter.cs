namespace Platform.Ads;

/// <summary>
/// Puts the sponsored screen into the host's immediate GUI, which is drawn over the widgets. The network adds it
/// while an advertisement shows and takes it away after.
/// </summary>
public sealed class SponsoredScreenPresenter : Component
{
    protected internal override void OnImmediateGui(ImmediateGui gui) =>
        Engine.GetSystem<AdNetwork>().Screen.Draw(gui, Screen.Width, Screen.Height);
}
