using System.Globalization;
using System.Numerics;

namespace Platform.Ads;

/// <summary>
/// The desktop stand-in for an advertisement's own screen: it covers the whole window, counts down on real
/// time (the application has usually paused its game time underneath), and has a close control in the top-right
/// corner. Running to the end counts as watched; closing before that does not. While it is up it takes every
/// pointer press, so nothing underneath reacts. Its state is plain data, so it runs and is tested headless;
/// the desktop host draws it through <see cref="Draw"/>.
/// </summary>
public sealed class SponsoredScreen
{
    /// <summary>Side of the square close control, in pixels.</summary>
    public const float CloseControlSize = 64f;

    /// <summary>Gap between the close control and the window's top and right edges, in pixels.</summary>
    public const float CloseControlMargin = 24f;

    private long _openedInFrame;

    internal SponsoredScreen()
    {
    }

    public bool IsShowing => Ad != null;

    /// <summary>The advertisement on screen, if any.</summary>
    public FullScreenAd? Ad { get; private set; }

    public bool OffersReward => Ad is RewardedVideo;

    public float DurationSeconds { get; private set; }

    /// <summary>Real seconds until the advertisement counts as watched.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>0 when it opens, 1 when it has been watched.</summary>
    public float Progress => DurationSeconds <= 0f ? 1f : Math.Clamp(1f - SecondsLeft / DurationSeconds, 0f, 1f);

    public string Headline => OffersReward ? "Sponsored video" : "Sponsored";

    public string CountdownText
    {
        get
        {
            var seconds = ((int)MathF.Ceiling(SecondsLeft)).ToString(CultureInfo.CurrentCulture);
            return OffersReward ? $"Reward in {seconds} s" : $"Closes in {seconds} s";
        }
    }

    /// <summary>The close control in screen pixels (origin bottom-left, y up), for a window of the given size.</summary>
    public static Rect CloseControlRect(float screenWidth, float screenHeight) => new(
        screenWidth - CloseControlMargin - CloseControlSize,
        screenHeight - CloseControlMargin - CloseControlSize,
        CloseControlSize,
        CloseControlSize);

    public static bool IsOnCloseControl(Vector2 pointerPosition, float screenWidth, float screenHeight) =>
        CloseControlRect(screenWidth, screenHeight).Contains(pointerPosition);

    /// <summary>Closes the screen now, as the close control does: the advertisement counts as not watched.</summary>
    public void Close()
    {
        if (IsShowing) Finish(watchedToEnd: false);
    }

    internal void Open(FullScreenAd ad, float durationSeconds, long frame)
    {
        Ad = ad;
        DurationSeconds = durationSeconds;
        SecondsLeft = durationSeconds;
        _openedInFrame = frame;
    }

    /// <summary>
    /// One frame of the screen: a press on the close control ends it early, otherwise real time runs the
    /// countdown. The frame in which it opened doesn't count, so the press that asked for the advertisement
    /// can't also close it.
    /// </summary>
    internal void Advance(long frame, float realSeconds, InputState input, float screenWidth, float screenHeight)
    {
        if (!IsShowing) return;
        if (frame == _openedInFrame)
        {
            if (input.IsPointerHeld) input.CapturePointerForUi();
            return;
        }
        // Raw: the widgets may already have claimed this press for the screen's own full-window panel.
        if (input.RawPointerWentDown)
        {
            input.CapturePointerForUi();
            if (IsOnCloseControl(input.PointerPosition, screenWidth, screenHeight))
            {
                Finish(watchedToEnd: false);
                return;
            }
        }
        SecondsLeft = MathF.Max(0f, SecondsLeft - realSeconds);
        if (SecondsLeft <= 0f) Finish(watchedToEnd: true);
    }

    /// <summary>Takes the screen down without any event, for an advertisement that was destroyed while shown.</summary>
    internal void Dismiss(FullScreenAd ad)
    {
        if (Ad == ad) Ad = null;
    }

    /// <summary>
    /// Records the screen as boxes and labels for the host to draw over everything else. The immediate GUI lays
    /// out from the top-left corner, so the close control is flipped from screen coordinates.
    /// </summary>
    public void Draw(ImmediateGui gui, float screenWidth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(gui);
        if (!IsShowing) return;
        gui.Box(new Rect(0f, 0f, screenWidth, screenHeight), string.Empty);
        var left = screenWidth / 2f - 200f;
        gui.Label(new Rect(left, screenHeight * 0.30f, 400f, 48f), Headline);
        gui.Label(new Rect(left, screenHeight * 0.45f, 400f, 40f), "This space is sponsored.");
        gui.Label(new Rect(left, screenHeight * 0.60f, 400f, 40f), CountdownText);
        var close = CloseControlRect(screenWidth, screenHeight);
        gui.Box(close with { Y = screenHeight - close.Y - close.Height }, "X");
    }

    private void Finish(bool watchedToEnd)
    {
        var ad = Ad!;
        Ad = null;
        SecondsLeft = 0f;
        ad.FinishShowing(watchedToEnd);
    }
}
