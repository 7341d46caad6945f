/*
 * Checks how UiRect turns anchors, pivot, offset and size into a rectangle in screen pixels, with
 * y counted up from the bottom. MakeRect creates the owner, under a parent transform if one is
 * given, and ScreenRect is then compared with numbers worked out by hand through AssertRect.
 * Nested rects, resizes, scaled parents and UiScaler are covered too. ScreenRect is read without
 * stepping the engine, so it has to reflect the current screen size and parents whenever it is
 * asked.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiRectTests
{
    private static UiRect MakeRect(Engine engine, Action<UiRect> configure, Transform? parent = null)
    {
        var owner = engine.ActiveScene.CreateObject("Rect", parent);
        return owner.AddComponent(configure);
    }

    /// <summary>
    /// The size is the anchor span in pixels plus sizeDelta, and the pivot is the point of the rect
    /// that the offset places. For the inset case the width is 1000 - 40 = 960 around a centre at
    /// 500, so x = 20. For the bottom bar the span is (0.75 - 0.25) * 1600 = 800 wide, centred at
    /// 800, so x = 400. For the top-left corner y is 720 - 10 - 50 = 660.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, int, int, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, screen w, h, expected rect
        { "centred box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), 1280, 720, new Rect(540f, 310f, 200f, 100f) },
        { "centred box, small screen", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), 800, 600, new Rect(300f, 250f, 200f, 100f) },
        { "top-left corner", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(10f, -10f), new(100f, 50f), 1280, 720, new Rect(10f, 660f, 100f, 50f) },
        { "top-left corner, tall screen", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(10f, -10f), new(100f, 50f), 720, 1280, new Rect(10f, 1220f, 100f, 50f) },
        { "bottom-right corner", new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-20f, 20f), new(60f, 60f), 1024, 768, new Rect(944f, 20f, 60f, 60f) },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -40f), 1000, 500, new Rect(20f, 20f, 960f, 460f) },
        { "bottom bar, half the width", new(0.25f, 0f), new(0.75f, 0f), new(0.5f, 0f), new(0f, 5f), new(0f, 30f), 1600, 900, new Rect(400f, 5f, 800f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ScreenRect_FollowsAnchors_ForTheScreenSize(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, int width, int height, Rect expected)
    {
        var engine = new Engine();
        var rect = MakeRect(engine, r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = anchoredPosition;
            r.SizeDelta = sizeDelta;
        });
        // The size is changed after the rect has been configured, so the layout cannot rest on the
        // screen size at creation.
        engine.Screen.Width = width;
        engine.Screen.Height = height;

        AssertRect(expected, rect.ScreenRect, name);
    }

    [Fact]
    public void ChildRect_IsAnchoredInItsParent_AndMovesWithItAfterAResize()
    {
        var engine = new Engine();
        // Place is given no pivot here, and the expected rect shows that it then follows the
        // anchor: the parent's top-right corner lies 10 inside the screen's, so its left edge is
        // 1280 - 10 - 300 = 970 and its bottom 720 - 10 - 200 = 510. At 640 x 480 the same sums
        // give 330 and 270.
        var parent = MakeRect(engine, r => r.Place(new Vector2(1f, 1f), new Vector2(300f, 200f), new Vector2(-10f, -10f)));
        var child = MakeRect(engine, r => r.Place(new Vector2(0f, 0f), new Vector2(50f, 20f), new Vector2(5f, 5f)), parent.Transform);

        AssertRect(new Rect(970f + 5f, 510f + 5f, 50f, 20f), child.ScreenRect, "1280x720");
        engine.Screen.Width = 640;
        engine.Screen.Height = 480;
        AssertRect(new Rect(330f + 5f, 270f + 5f, 50f, 20f), child.ScreenRect, "640x480");
    }

    [Fact]
    public void LocalScale_ScalesTheRectAroundItsPivot_AndItsChildren()
    {
        var engine = new Engine();
        var parent = MakeRect(engine, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f)));
        var child = MakeRect(engine, r => r.Place(new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(10f, 10f)), parent.Transform);
        // The 100 px parent grows to 200 around its pivot at (640, 360), so its corner moves to
        // (540, 260). The child's offset and size double as well: 540 + 20 = 560 and 260 + 20 =
        // 280.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        AssertRect(new Rect(540f, 260f, 200f, 200f), parent.ScreenRect, "parent");
        AssertRect(new Rect(560f, 280f, 20f, 20f), child.ScreenRect, "child");
    }

    [Fact]
    public void SettingPosition_PutsThePivotOnThatScreenPoint()
    {
        var engine = new Engine();
        var parent = MakeRect(engine, r => r.Stretch(50f));
        var follower = MakeRect(engine, r => r.Place(new Vector2(0.2f, 0.7f), new Vector2(40f, 40f), pivot: new Vector2(0.5f, 0f)), parent.Transform);

        // Position is in screen pixels although the rect is anchored inside an inset parent, so
        // the setter has to allow for both. The pivot is at the middle of the bottom edge, which
        // puts the left edge at 300 - 20 = 280 and the bottom at 123.
        follower.Position = new Vector2(300f, 123f);

        Assert.Equal(300f, follower.Position.X, 3);
        Assert.Equal(123f, follower.Position.Y, 3);
        AssertRect(new Rect(280f, 123f, 40f, 40f), follower.ScreenRect, "after the move");
    }

    private static void AssertRect(Rect expected, Rect actual, string because)
    {
        // Compares within a thousandth of a pixel, since anchor arithmetic in floats is seldom
        // exact. The label tells data rows and steps apart when a check fails.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"{because}: expected {expected}, got {actual}");
    }

    // Laid out for 1280 x 720 and fitting side by side in 960 of those pixels: the factor follows the height, and the
    // width only once the window is narrower than that layout would allow.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(800, 600, 0.8333f)]
    [InlineData(1200, 400, 0.5556f)]
    [InlineData(640, 720, 0.6667f)]
    public void Scaler_ScalesWhatIsUnderTheRoot_WhileTheRootStillFillsTheScreen(int width, int height, float roughFactor)
    {
        var engine = new Engine();
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var root = MakeRect(engine, r => r.Stretch());
        root.Owner.AddComponent<UiScaler>(s => { s.ReferenceSize = new Vector2(1280, 720); s.NarrowestWidth = 960; });
        var corner = MakeRect(engine, r => r.Place(new Vector2(1f, 1f), new Vector2(200f, 80f), new Vector2(-20f, -20f)), root.Transform);
        var inCorner = MakeRect(engine, r => r.Place(new Vector2(0f, 0f), new Vector2(50f, 20f), new Vector2(10f, 10f)), corner.Transform);

        // The rects below use the factor as reported, because the rounded one from the data would
        // be off by more than AssertRect allows once multiplied by 220.
        float factor = root.Owner.GetComponent<UiScaler>()!.Scale;
        Assert.Equal(roughFactor, factor, 3);
        AssertRect(new Rect(0, 0, width, height), root.ScreenRect, "root");
        // Offsets scale along with sizes: 20 of margin plus 200 of width gives 220 from the right
        // edge, and 20 + 80 gives 100 from the top. The inner rect starts 10 further in both ways,
        // hence 210 and 90.
        AssertRect(new Rect(width - 220f * factor, height - 100f * factor, 200f * factor, 80f * factor), corner.ScreenRect, "corner panel");
        AssertRect(new Rect(width - 210f * factor, height - 90f * factor, 50f * factor, 20f * factor), inCorner.ScreenRect, "inside the panel");
        Assert.Equal(factor, inCorner.ScreenScale.Y, 3);
    }
}
