using System.Numerics;
using HawkRun;
using HawkRun.Hawk;
using HawkRun.Scenes;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// What the game's scene holds before its first frame for a given seed, read from a headless copy of it built at the
/// window's size: the trees of the first level copy (placed from the seeded random numbers while the scene is built,
/// so the window gets the same ones), where each control sits, and where the camera puts the hawk for a pointer.
/// </summary>
internal sealed class StartLayout
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    /// <summary>The height on screen (pixels from the top) at which the test holds and drags the pointer.</summary>
    public const int SteeringRow = WindowHeight / 2;

    private readonly Scene _scene;
    private readonly Camera _camera;

    private StartLayout(int seed, Scene scene, Camera camera, IReadOnlyList<Vector3> trees)
    {
        Seed = seed;
        _scene = scene;
        _camera = camera;
        Trees = trees;
    }

    public int Seed { get; }

    /// <summary>Trees in the hawk's reach, nearest first.</summary>
    public IReadOnlyList<Vector3> Trees { get; }

    /// <param name="dataFolder">The headless scene starts the save store; it gets a folder of its own.</param>
    public static StartLayout Read(int seed, string dataFolder)
    {
        var engine = new Engine(new EngineOptions { Seed = seed, ApplicationName = "HawkRun", DataDirectory = dataFolder, ConsoleLevel = LogLevel.None });
        engine.Screen.Width = WindowWidth;
        engine.Screen.Height = WindowHeight;
        Level01Scene.Register(engine.Scenes);
        engine.Scenes.LoadNow(Level01Scene.Name);
        Scene scene = engine.ActiveScene;

        var trees = new List<SceneObject>();
        scene.FindAllWithTag(GameTags.Obstacle, trees);
        Vector3[] reachable = trees.Select(t => t.Transform.Position)
            .Where(p => MathF.Abs(p.X) < ForceMove.SideMargin + 6)
            .OrderBy(p => p.Z)
            .ToArray();
        return new StartLayout(seed, scene, engine.GetSystem<RenderWorld>().MainCamera!, reachable);
    }

    /// <summary>
    /// The pointer's x (pixels from the left) at which a drag on <see cref="SteeringRow"/> steers the hawk to
    /// <paramref name="worldX"/>. Steering pulls the hawk to the point under the pointer at a fixed depth, whose x is
    /// linear in the pointer's x.
    /// </summary>
    public int ScreenXFor(float worldX)
    {
        float left = SteeringPoint(0).X, right = SteeringPoint(WindowWidth).X;
        return (int)MathF.Round((worldX - left) / (right - left) * WindowWidth);
    }

    /// <summary>Where the hawk shows (pixels from the top-left) once a drag has brought it to <paramref name="worldX"/>.</summary>
    public (int X, int Y) HawkOnScreen(float worldX)
    {
        Vector3 pointed = SteeringPoint(ScreenXFor(worldX));
        Vector3 hawk = new(worldX, PlayerMovementTest.CruiseFloor, pointed.Z);
        Vector3 screen = _camera.WorldToScreenPoint(hawk);
        return ((int)MathF.Round(screen.X), WindowHeight - (int)MathF.Round(screen.Y));
    }

    private Vector3 SteeringPoint(float screenX) =>
        _camera.ScreenToWorldPoint(new Vector3(screenX, WindowHeight - SteeringRow, PlayerMovementTest.SteeringDepth));

    /// <summary>The box of a control or panel found by its path of names (pixels, origin top-left).</summary>
    public Box BoxOf(params string[] path)
    {
        Transform at = _scene.FindIncludingInactive(path[0])?.Transform ?? throw new InvalidOperationException($"no object named {path[0]}");
        foreach (string name in path.Skip(1))
            at = at.Find(name) ?? throw new InvalidOperationException($"no {name} under {at.Owner.Name}");
        Rect rect = at.Owner.GetComponent<UiRect>()!.ScreenRect;
        return new Box((int)rect.X, WindowHeight - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
    }

    /// <summary>
    /// Two trees almost in one line along the flight, far enough ahead that a run can be started, steered and dived
    /// before the first, with every tree before it clear of the hawk's way out to that line: flying that line crashes
    /// into the first and, after a continue, into the second.
    /// </summary>
    public (Vector3 First, Vector3 Second)? TwoTreesInLine(float nearestZ, float lineUp, float clearance)
    {
        for (int a = 0; a < Trees.Count; a++)
        for (int b = a + 1; b < Trees.Count; b++)
        {
            Vector3 first = Trees[a], second = Trees[b];
            if (first.Z < nearestZ || second.Z - first.Z < 8 || MathF.Abs(first.X - second.X) > lineUp) continue;
            float line = (first.X + second.X) / 2;
            if (MathF.Abs(line) < 2.5f) continue; // a line away from the middle shows that the drag moved the hawk
            float from = MathF.Min(0, line) - clearance, to = MathF.Max(0, line) + clearance;
            bool clear = Trees.Take(a).All(t => t.X < from || t.X > to);
            bool nothingBetween = Trees.Skip(a + 1).Take(b - a - 1).All(t => MathF.Abs(t.X - line) > clearance);
            if (clear && nothingBetween) return (first, second);
        }
        return null;
    }
}

/// <summary>A box on screen in pixels, origin top-left.</summary>
internal readonly record struct Box(int Left, int Top, int Width, int Height)
{
    public int CentreX => Left + Width / 2;
    public int CentreY => Top + Height / 2;

    public Box Inset(int pixels) => new(Left + pixels, Top + pixels, Width - 2 * pixels, Height - 2 * pixels);
}
