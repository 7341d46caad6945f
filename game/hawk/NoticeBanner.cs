using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>A short message to the player at the bottom of the window, gone after a few seconds of real time.</summary>
public sealed class NoticeBanner : Component
{
    public const float ShownSeconds = 4f;

    public SceneObject banner = null!;
    public UiText text = null!;

    private float _hideAt = float.NegativeInfinity;

    /// <summary>Shows <paramref name="message"/>, replacing any message still up.</summary>
    public void Show(string message)
    {
        text.Text = message;
        banner.SetActive(true);
        _hideAt = Time.UnscaledTime + ShownSeconds;
    }

    // Real time: the message may come while a menu holds game time still.
    protected override void OnFrame()
    {
        if (banner.ActiveSelf && Time.UnscaledTime >= _hideAt) banner.SetActive(false);
    }
}
