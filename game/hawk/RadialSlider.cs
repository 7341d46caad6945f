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
            fillImg.FillAmount = time / timeAmt;
            timeText.Text = "Time : " + time.ToString("F2", CultureInfo.CurrentCulture);
        }
        // Repeats every frame while the ring is shown; each call schedules one more hide of the offer controls.
        if (time <= 0)
        {
            continueAd.Interactable = false;
            menuManager.NoThanksTrigger();
            gameOverMenus.SetActive(true);
        }
    }
}
