using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Hosting;
using Platform.Physics;
using Platform.UI;

namespace Platform.Desktop;

/// <summary>
/// The F3 debug overlay: frame time and rate over one window of recent frames, the scene's counts, and the latest
/// log lines (repeats folded into counts, filtered by level with F4). Its text is rebuilt a few times a second, and
/// it is drawn in whichever place on the screen covers the fewest of the application's own widgets.
/// </summary>
internal sealed class DebugOverlay
{
    /// <summary>The frame figures are over the frames of this many recent seconds.</summary>
    public const float StatsWindowSeconds = 0.5f;

    public const float RefreshSeconds = 0.25f;
    public const int LogLines = 12;
    /// <summary>Longer lines are cut: the overlay stays narrow enough to keep clear of the middle of the view.</summary>
    public const int LogLineLength = 56;

    private static readonly LogLevel[] Levels = [LogLevel.Info, LogLevel.Warning, LogLevel.Error];

    private readonly Queue<(float Seconds, double WorkMilliseconds)> _frames = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<LogEntry> _shownLog = new();
    private float _windowSeconds;
    private double _windowWork;
    private float _sinceRefresh = RefreshSeconds;
    private string _text = "";

    public bool IsShown { get; private set; }

    /// <summary>The lowest level of log line shown.</summary>
    public LogLevel LogLevel { get; private set; } = LogLevel.Info;

    public void Toggle()
    {
        IsShown = !IsShown;
        _sinceRefresh = RefreshSeconds;
    }

    /// <summary>Info and up, then warnings and up, then errors only, then round again.</summary>
    public void NextLogLevel()
    {
        LogLevel = Levels[(Array.IndexOf(Levels, LogLevel) + 1) % Levels.Length];
        _sinceRefresh = RefreshSeconds;
    }

    /// <summary>One displayed frame: how long it lasted from the last, and how much of that was our own work.</summary>
    public void RecordFrame(float frameSeconds, double workMilliseconds)
    {
        _frames.Enqueue((frameSeconds, workMilliseconds));
        _windowSeconds += frameSeconds;
        _windowWork += workMilliseconds;
        while (_frames.Count > 1 && _windowSeconds - _frames.Peek().Seconds >= StatsWindowSeconds)
        {
            var (seconds, work) = _frames.Dequeue();
            _windowSeconds -= seconds;
            _windowWork -= work;
        }
        _sinceRefresh += frameSeconds;
    }

    /// <summary>Mean frame time, frame rate and mean work over the same frames, and the longest of them.</summary>
    public (double MeanMilliseconds, double FramesPerSecond, double MeanWorkMilliseconds, double LongestMilliseconds) FrameStats()
    {
        if (_frames.Count == 0 || _windowSeconds <= 0f) return (0, 0, 0, 0);
        double longest = 0;
        foreach (var (seconds, _) in _frames) longest = Math.Max(longest, seconds * 1000.0);
        return (_windowSeconds * 1000.0 / _frames.Count, _frames.Count / (double)_windowSeconds, _windowWork / _frames.Count, longest);
    }

    /// <summary>The overlay's text, rebuilt every <see cref="RefreshSeconds"/>; null while it is hidden.</summary>
    /// <param name="drawn">What the last frame drew: renderers and the draw calls they took.</param>
    public string? Text(Engine engine, HostOptions options, int width, int height, (int Renderers, int Calls) drawn)
    {
        if (!IsShown) return null;
        if (_sinceRefresh < RefreshSeconds) return _text;
        _sinceRefresh = 0f;
        _text = Compose(engine, options, width, height, drawn);
        return _text;
    }

    private string Compose(Engine engine, HostOptions options, int width, int height, (int Renderers, int Calls) drawn)
    {
        var (mean, rate, work, longest) = FrameStats();
        var scene = engine.ActiveScene;
        _colliders.Clear();
        scene.FindObjectsOfType(_colliders);
        var text = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        text.Append(culture, $"frame {mean:F1} ms = {rate:F0} fps over the last {StatsWindowSeconds:0.#} s, longest {longest:F1} ms\n");
        text.Append(culture, $"step + draw {work:F1} ms  window {width}x{height}\n");
        text.Append(culture, $"objects {scene.ObjectCount}  colliders {_colliders.Count}");
        foreach (var (label, count) in options.DebugCounters) text.Append(culture, $"  {label} {Count(engine, label, count)}");
        text.Append(culture, $"\nrenderers {drawn.Renderers} in {drawn.Calls} calls  scene {scene.Name}\n");
        text.Append(culture, $"delayed calls {engine.PendingDelayedCalls}  routines {engine.RunningRoutines}\n");
        text.Append(culture, $"log: {LogLevel} and up (F4 changes)");
        foreach (var entry in LatestLog(engine.Log.Memory.Entries))
        {
            text.Append(culture, $"\n{entry.LastTime,7:F2} {entry.Level,-7} ");
            if (entry.Source.Length > 0) text.Append(entry.Source).Append(": ");
            text.Append(Truncate(entry.Message, LogLineLength));
            if (entry.Repeats > 1) text.Append(culture, $"  x{entry.Repeats}");
        }
        return text.ToString();
    }

    /// <summary>The most recently written entries at the chosen level or above, oldest of them first.</summary>
    private List<LogEntry> LatestLog(IReadOnlyList<LogEntry> entries)
    {
        _shownLog.Clear();
        foreach (var entry in entries)
        {
            if (entry.Level >= LogLevel) _shownLog.Add(entry);
        }
        // A folded entry sits where its first line came; what matters here is when it was last written.
        _shownLog.Sort((a, b) => a.LastTime.CompareTo(b.LastTime));
        if (_shownLog.Count > LogLines) _shownLog.RemoveRange(0, _shownLog.Count - LogLines);
        return _shownLog;
    }

    private static int Count(Engine engine, string label, Func<Engine, int> count)
    {
        try
        {
            return count(engine);
        }
        catch (Exception e)
        {
            engine.Log.Warning($"Debug counter '{label}' threw: {e.Message}", nameof(DesktopHost));
            return -1;
        }
    }

    private static string Truncate(string text, int length)
    {
        int newline = text.IndexOf('\n', StringComparison.Ordinal);
        if (newline >= 0 && newline < length) length = newline;
        return text.Length <= length ? text : text[..length] + "…";
    }

    /// <summary>
    /// Where a box of <paramref name="size"/> covers the least of the visible widgets and of the frame's on-screen
    /// boxes (help panels, inspectors): the four corners, the middle of each side, in that order of preference on a
    /// tie. Anything that fills most of the screen (a full-window backing) covers every place alike and is left out.
    /// Top-left based pixels, as Raylib draws.
    /// </summary>
    public static Vector2 PlaceAwayFromWidgets(Vector2 size, int width, int height, IReadOnlyList<UiWidget> widgets,
        IReadOnlyList<GuiCommand>? gui = null)
    {
        const float margin = 4f;
        float right = width - size.X - margin, bottom = height - size.Y - margin;
        float middleX = (width - size.X) / 2f, middleY = (height - size.Y) / 2f;
        Span<Vector2> places =
        [
            new(margin, margin), new(margin, bottom), new(right, margin), new(right, bottom),
            new(margin, middleY), new(right, middleY), new(middleX, margin), new(middleX, bottom),
        ];
        Vector2 best = places[0];
        float bestCover = float.MaxValue;
        foreach (var place in places)
        {
            float cover = CoveredArea(place, size, width, height, widgets) + CoveredArea(place, size, width, height, gui);
            if (cover >= bestCover) continue;
            best = place;
            bestCover = cover;
        }
        return new Vector2(MathF.Max(0f, best.X), MathF.Max(0f, best.Y));
    }

    private static float CoveredArea(Vector2 topLeft, Vector2 size, int width, int height, IReadOnlyList<UiWidget> widgets)
    {
        float covered = 0f;
        for (int i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            if (widget is UiImage { DrawColor.A: <= 0f } || widget is UiText { Text.Length: 0 }) continue;
            var rect = widget.ScreenRect;
            // Engine rects are bottom-left based.
            covered += Overlap(topLeft, size, new Rect(rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height), width, height);
        }
        return covered;
    }

    private static float CoveredArea(Vector2 topLeft, Vector2 size, int width, int height, IReadOnlyList<GuiCommand>? gui)
    {
        if (gui == null) return 0f;
        float covered = 0f;
        for (int i = 0; i < gui.Count; i++)
        {
            // Lines are thin and labels float over the world; the boxes are the panels a person reads.
            if (gui[i].Kind != GuiCommandKind.Box) continue;
            covered += Overlap(topLeft, size, gui[i].Rect, width, height);
        }
        return covered;
    }

    /// <summary>Area shared by the box at <paramref name="topLeft"/> and a top-left based rect, or 0 for a rect that fills most of the screen.</summary>
    private static float Overlap(Vector2 topLeft, Vector2 size, Rect rect, int width, int height)
    {
        if (rect.Width * rect.Height > 0.6f * width * height) return 0f;
        float overlapX = MathF.Min(topLeft.X + size.X, rect.X + rect.Width) - MathF.Max(topLeft.X, rect.X);
        float overlapY = MathF.Min(topLeft.Y + size.Y, rect.Y + rect.Height) - MathF.Max(topLeft.Y, rect.Y);
        return overlapX > 0f && overlapY > 0f ? overlapX * overlapY : 0f;
    }
}
