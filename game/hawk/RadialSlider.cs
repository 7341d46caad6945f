using System.Globalization;
using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>
/// The countdown ring of the continue offer. It counts real time, because the crash has stopped game time; when it
/// runs out it ends the offer.
/// </summary>
public sealed class RadialSlider : Component
{
    public UiImage fillImg = null!;
    public float timeAmt = 5;
    public float time;
    public UiText timeText = null!;
    public SceneObject gameOverMenus = null!;
    public UiButton continueAd = null!;
    public MenuManager menuManager = null!;

    private bool _ended;

    // The ring starts hidden in the game-over panel, so this runs at the crash that first shows it.
    protected override void OnBeforeFirstFrame()
    {
        fillImg = Owner.GetComponent<UiImage>()!;
        time = timeAmt;
    }

    protected override void OnFrame()
    {
        if (time > 0)
        {
            time -= Time.UnscaledDeltaTime;
            // The last frame overshoots; the ring and the text stop at nothing left.
            float left = MathF.Max(0f, time);
            fillImg.FillAmount = left / timeAmt;
            timeText.Text = "Time : " + left.ToString("F2", CultureInfo.CurrentCulture);
        }
        // Once: every call schedules another hide of the offer controls, and the ring stays shown (game time stands
        // still after the crash), so a call per frame would pile up delayed calls for as long as the screen is up.
        if (time <= 0 && !_ended)
        {
            _ended = true;
            continueAd.Interactable = false;
            menuManager.NoThanksTrigger();
            gameOverMenus.SetActive(true);
        }
    }
}
