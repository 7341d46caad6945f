using System.Globalization;
using System.Numerics;
using Platform.UI;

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

    /// <summary>What the screen advertises.</summary>
    public HouseAd HouseAd { get; internal set; } = HouseAd.Placeholder;

    /// <summary>Real seconds since the screen opened.</summary>
    public float SecondsShown => MathF.Max(0f, DurationSeconds - SecondsLeft);

    private static readonly Color Card = new(0.13f, 0.15f, 0.21f, 1f);
    private static readonly Color Accent = new(0.93f, 0.6f, 0.16f, 1f);
    private static readonly Color Track = new(0.25f, 0.28f, 0.35f, 1f);
    private static readonly Color Ink = new(0.97f, 0.97f, 0.97f, 1f);
    private static readonly Color QuietInk = new(0.72f, 0.76f, 0.84f, 1f);
    private static readonly Color CloseFill = new(0.22f, 0.24f, 0.3f, 1f);

    /// <summary>Seconds the card takes to settle into place when the screen opens.</summary>
    private const float SettleSeconds = 0.35f;

    /// <summary>
    /// Records the screen for the host to draw over everything else (the network's full-window panel is behind it):
    /// the advertisement on a card in the middle of the window that settles in as it opens, a bird crossing it, a
    /// bar filling up to the end and the seconds left, and the close control in the top-right corner. Sizes follow
    /// the window's height from a 720-pixel layout; the close control keeps its fixed place and size. The immediate GUI lays
    /// out from the top-left corner, so the close control is flipped from screen coordinates.
    /// </summary>
    public void Draw(ImmediateGui gui, float screenWidth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(gui);
        if (!IsShowing) return;
        // By the window's height, as long as the card fits its width.
        float scale = MathF.Min(screenHeight / 720f, screenWidth / 760f);
        float shown = SecondsShown;
        float settle = Math.Clamp(shown / SettleSeconds, 0f, 1f);
        settle = 1f - (1f - settle) * (1f - settle);

        float width = 640f * scale, height = 380f * scale;
        float left = (screenWidth - width) / 2f, top = (screenHeight - height) / 2f + (1f - settle) * 40f * scale;
        gui.Box(new Rect(left, top, width, height), string.Empty, Card);
        gui.Box(new Rect(left, top, width, 6f * scale), string.Empty, Accent);
        gui.Label(new Rect(left + 20f * scale, top + 18f * scale, width - 40f * scale, 24f * scale), Headline.ToUpperInvariant(), QuietInk, 18f * scale);

        // The title breathes a little, so the screen never looks frozen.
        float titleSize = 64f * scale * (1f + 0.04f * MathF.Sin(shown * MathF.Tau * 0.8f));
        gui.Label(new Rect(left, top + 70f * scale, width, 90f * scale), HouseAd.Title, Ink, titleSize, TextAlignment.MiddleCenter);
        gui.Label(new Rect(left, top + 165f * scale, width, 34f * scale), HouseAd.Tagline, QuietInk, 24f * scale, TextAlignment.MiddleCenter);
        DrawBird(gui, left, top + 225f * scale, width, scale, shown);

        float barLeft = left + 40f * scale, barWidth = width - 80f * scale, barTop = top + height - 78f * scale;
        gui.Box(new Rect(barLeft, barTop, barWidth, 14f * scale), string.Empty, Track);
        if (Progress > 0f) gui.Box(new Rect(barLeft, barTop, barWidth * Progress, 14f * scale), string.Empty, Accent);
        gui.Label(new Rect(left, barTop + 22f * scale, width, 30f * scale), CountdownText, Ink, 22f * scale, TextAlignment.MiddleCenter);

        var close = CloseControlRect(screenWidth, screenHeight);
        var closeBox = close with { Y = screenHeight - close.Y - close.Height };
        gui.Box(closeBox, string.Empty, CloseFill);
        float inset = closeBox.Width * 0.3f;
        var a = new Vector2(closeBox.X + inset, closeBox.Y + inset);
        var b = new Vector2(closeBox.X + closeBox.Width - inset, closeBox.Y + closeBox.Height - inset);
        gui.Line(a, b, Ink, 5f);
        gui.Line(new Vector2(b.X, a.Y), new Vector2(a.X, b.Y), Ink, 5f);
    }

    // A bird of two strokes gliding to and fro across the card and beating its wings.
    private static void DrawBird(ImmediateGui gui, float left, float y, float width, float scale, float seconds)
    {
        float x = left + width * (0.5f + 0.36f * MathF.Sin(seconds * 0.9f));
        float span = 34f * scale, lift = 12f * scale * MathF.Sin(seconds * MathF.Tau * 1.6f);
        var body = new Vector2(x, y);
        gui.Line(body, new Vector2(x - span, y - lift), Accent, 4f * scale);
        gui.Line(body, new Vector2(x + span, y - lift), Accent, 4f * scale);
    }

    private void Finish(bool watchedToEnd)
    {
        var ad = Ad!;
        Ad = null;
        SecondsLeft = 0f;
        ad.FinishShowing(watchedToEnd);
    }
}
