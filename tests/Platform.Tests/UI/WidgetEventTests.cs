/*
 * Drives buttons, panels and text with a scripted pointer and checks which events the widgets
 * raise, which widget wins where they overlap, and what the game still sees of the pointer.
 * Fixture joins an Engine to a ScriptedInput and logs button events as strings in one list, so
 * their order can be compared. Its pointer helpers change the input and step one frame, and Click
 * is a press and a release in two frames. PointerWatcher stands for game code: it counts the
 * pointer states it reads in OnFrame, and zero counts mean the UI kept the pointer to itself.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Pointer events reach widgets from scripted input, headless, and stay out of the game's way.</summary>
public class WidgetEventTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Holds the state for one test, and each test creates its own, so event lists and scenes are
    /// not shared. The constructor connects the input before any frame runs.
    /// </summary>
    private sealed class Fixture
    {
        public Engine Engine { get; } = new();
        public ScriptedInput Input { get; } = new();
        public List<string> Events { get; } = new();

        public Fixture() => Engine.Input.Source = Input;

        /// <summary>A widget owner with a 200x100 rect whose bottom-left corner is at (x, y).</summary>
        public SceneObject Widget(string name, float x, float y, Transform? parent = null)
        {
            var owner = Engine.ActiveScene.CreateObject(name, parent);
            owner.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(200f, 100f), new Vector2(x, y));
            return owner;
        }

        /// <summary>
        /// The recorders are subscribed here, ahead of any handler a test adds, so an entry such as
        /// "Play clicked" is logged before later handlers run.
        /// </summary>
        public UiButton Button(string name, float x, float y)
        {
            var owner = Widget(name, x, y);
            owner.AddComponent<UiImage>();
            var button = owner.AddComponent<UiButton>();
            button.Clicked += () => Events.Add($"{name} clicked");
            button.PointerEntered += () => Events.Add($"{name} entered");
            button.PointerExited += () => Events.Add($"{name} exited");
            button.PointerPressed += () => Events.Add($"{name} down");
            button.PointerReleased += () => Events.Add($"{name} up");
            return button;
        }

        public void Press(float x, float y)
        {
            Input.PressPointer(new Vector2(x, y));
            Engine.Step(Frame);
        }

        public void Move(float x, float y)
        {
            Input.MovePointer(new Vector2(x, y));
            Engine.Step(Frame);
        }

        public void Release()
        {
            Input.ReleasePointer();
            Engine.Step(Frame);
        }

        public void Click(float x, float y)
        {
            Press(x, y);
            Release();
        }
    }

    /// <summary>Records what game code reads from the pointer each frame.</summary>
    private sealed class PointerWatcher : Component
    {
        public int Presses;
        public int HeldFrames;
        public int TouchFrames;
        public int Releases;

        /// <summary>
        /// Counts frames rather than gestures: a state that lasts two frames adds two. The values
        /// are those left for the game after the UI has had its turn.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Input.PointerWentDown) Presses++;
            if (Input.IsPointerHeld) HeldFrames++;
            if (Input.TouchCount > 0) TouchFrames++;
            if (Input.PointerCameUp) Releases++;
        }
    }

    [Fact]
    public void PressAndReleaseOnAButton_RaisesEnterDownUpClick_InThatOrder()
    {
        var f = new Fixture();
        f.Button("Play", 100f, 100f);

        // The pointer arrives and presses in the same frame, so entering has to be reported before
        // the press. The exit comes only with the later move off the button.
        f.Click(150f, 150f);
        f.Move(900f, 600f);

        Assert.Equal(new[] { "Play entered", "Play down", "Play up", "Play clicked", "Play exited" }, f.Events);
    }

    [Fact]
    public void ReleasingOffTheButton_RaisesUp_ButNoClick()
    {
        var f = new Fixture();
        f.Button("Play", 100f, 100f);

        // The button that took the press is told of the release although the pointer is no longer
        // over it; a click needs both on the same button.
        f.Press(150f, 150f);
        f.Move(600f, 600f);
        f.Release();

        Assert.Contains("Play up", f.Events);
        Assert.DoesNotContain("Play clicked", f.Events);
    }

    [Fact]
    public void APressThatBeganElsewhere_DoesNotClickTheButtonItIsReleasedOver()
    {
        var f = new Fixture();
        f.Button("Play", 100f, 100f);

        // The press at (700, 500) is outside the button, which covers 100 to 300 by 100 to 200, so
        // neither a drag onto it nor a release over it counts.
        f.Press(700f, 500f);
        f.Move(150f, 150f);
        f.Release();

        Assert.DoesNotContain("Play clicked", f.Events);
        Assert.DoesNotContain("Play down", f.Events);
    }

    [Fact]
    public void AClickOnAWidget_DoesNotReachTheGame_ButAClickBesideItDoes()
    {
        var f = new Fixture();
        f.Button("Play", 100f, 100f);
        var watcher = f.Engine.ActiveScene.CreateObject("Game").AddComponent<PointerWatcher>();

        // The whole gesture is hidden from the game, not just the press: a held frame or a release
        // leaking through would show up in the counts.
        f.Press(150f, 150f);
        f.Move(160f, 160f);
        f.Release();
        Assert.Equal((0, 0, 0, 0), (watcher.Presses, watcher.HeldFrames, watcher.TouchFrames, watcher.Releases));
        Assert.Contains("Play clicked", f.Events);

        f.Press(800f, 500f);
        f.Release();
        // Press frame: down, held, touch Began; release frame: up, touch Ended.
        Assert.Equal((1, 1, 2, 1), (watcher.Presses, watcher.HeldFrames, watcher.TouchFrames, watcher.Releases));
    }

    [Fact]
    public void APanel_BlocksThePointer_ButTextDoesNot()
    {
        var f = new Fixture();
        f.Widget("Backing", 100f, 100f).AddComponent<Panel>();
        f.Widget("Caption", 600f, 100f).AddComponent<UiText>(t => t.Text = "hello");
        var watcher = f.Engine.ActiveScene.CreateObject("Game").AddComponent<PointerWatcher>();

        f.Click(150f, 150f);
        // Presses is cumulative, so 0 after the panel and 1 after the caption means that just the
        // second click got through.
        Assert.Equal(0, watcher.Presses);
        f.Click(650f, 150f);
        Assert.Equal(1, watcher.Presses);
    }

    [Fact]
    public void ANonInteractableButton_RaisesNothing_ButStillBlocksTheGame()
    {
        var f = new Fixture();
        var button = f.Button("Play", 100f, 100f);
        button.Interactable = false;
        var watcher = f.Engine.ActiveScene.CreateObject("Game").AddComponent<PointerWatcher>();

        // The empty list includes hover events: the button reports nothing, yet it still takes the
        // pointer from the game.
        f.Click(150f, 150f);

        Assert.Empty(f.Events);
        Assert.Equal(0, watcher.Presses);
    }

    [Fact]
    public void AHiddenButton_NeitherClicksNorBlocks()
    {
        var f = new Fixture();
        var button = f.Button("Play", 100f, 100f);
        button.Owner.SetActive(false);
        var watcher = f.Engine.ActiveScene.CreateObject("Game").AddComponent<PointerWatcher>();

        // A hidden button gives up its area altogether, so the click at its place reaches the game
        // as if nothing were there.
        f.Click(150f, 150f);

        Assert.Empty(f.Events);
        Assert.Equal(1, watcher.Presses);
    }

    [Fact]
    public void OverlappingButtons_TheOneDrawnLastTakesTheClick()
    {
        var f = new Fixture();
        f.Button("Back", 100f, 100f);
        f.Button("Front", 150f, 120f);

        // The point (200, 150) lies in both rects: Back spans 100 to 300 by 100 to 200, Front 150
        // to 350 by 120 to 220. Front was created later and so is drawn on top.
        f.Click(200f, 150f);

        Assert.Contains("Front clicked", f.Events);
        Assert.DoesNotContain("Back clicked", f.Events);
    }

    [Fact]
    public void AChildDrawsInFrontOfItsParent_EvenWhenCreatedFirst()
    {
        var f = new Fixture();
        var parent = f.Engine.ActiveScene.CreateObject("Parent");
        var child = f.Widget("Child", 100f, 100f, parent.Transform);
        child.AddComponent<UiButton>().Clicked += () => f.Events.Add("child clicked");
        // The parent gets its rect and its panel after the child already has its button, and the
        // panel covers the whole 1280 x 720 screen. If order followed creation, the panel would
        // take the click.
        parent.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(1280f, 720f));
        parent.AddComponent<Panel>();

        f.Click(150f, 150f);

        Assert.Equal(new[] { "child clicked" }, f.Events);
        var widgets = f.Engine.GetSystem<UiSystem>().Widgets;
        // Widgets is ordered from back to front, so the parent's panel must have the lower index.
        Assert.True(widgets.ToList().IndexOf(parent.GetComponent<Panel>()!) < widgets.ToList().IndexOf(child.GetComponent<UiButton>()!));
    }

    [Fact]
    public void AThrowingClickHandler_IsLogged_AndTheOtherHandlersStillRun()
    {
        var f = new Fixture();
        var button = f.Button("Play", 100f, 100f);
        // The throwing handler sits between two others. A plain delegate call would stop at the
        // exception, so the last entry appears only if handlers are run one by one with the
        // failure caught and logged.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => f.Events.Add("after the throw");

        f.Click(150f, 150f);

        Assert.Contains("Play clicked", f.Events);
        Assert.Contains("after the throw", f.Events);
        Assert.Equal(1, f.Engine.Log.Memory.Count(LogLevel.Error));
        Assert.True(f.Engine.Log.Memory.Contains("boom"));
    }

    [Fact]
    public void ClickFromCode_RaisesClicked_OnlyWhenInteractable()
    {
        var f = new Fixture();
        var button = f.Button("Play", 100f, 100f);
        // No frame is stepped, so Click has to raise the event directly. The second call, with
        // Interactable off, adds nothing to the list.
        button.Click();
        button.Interactable = false;
        button.Click();
        Assert.Equal(new[] { "Play clicked" }, f.Events);
    }

    [Fact]
    public void AButtonTintsItsImage_ForHoverPressAndDisabled_EvenWhenTheImageCameSecond()
    {
        var f = new Fixture();
        var owner = f.Widget("Play", 100f, 100f);
        // The button is added before the image it tints, so it cannot rely on finding one at the
        // moment it is created.
        var button = owner.AddComponent<UiButton>();
        var image = owner.AddComponent<UiImage>(i => i.Color = Color.White);

        f.Move(150f, 150f);
        // With a white image, DrawColor is expected to equal the tint itself, and plain white once
        // the pointer has left.
        Assert.Equal(button.HoverTint, image.DrawColor);
        f.Press(150f, 150f);
        Assert.Equal(button.PressedTint, image.DrawColor);
        f.Release();
        f.Move(900f, 600f);
        Assert.Equal(Color.White, image.DrawColor);
        button.Interactable = false;
        // There is no step after Interactable changes, so the disabled tint must show at once.
        Assert.Equal(button.DisabledTint, image.DrawColor);
    }

    // A window knows where the pointer is only once it has seen it move; until then nothing looks hovered.
    [Fact]
    public void APointerWhosePlaceIsNotKnownYet_HoversNothing()
    {
        var f = new Fixture();
        // The position lies over the button from the start and never changes, so the flag alone
        // decides whether it is hovered. This source replaces the fixture's scripted one.
        var source = new GuessedPointer { Position = new Vector2(150f, 150f) };
        f.Engine.Input.Source = source;
        var button = f.Button("Quit", 100f, 100f);

        f.Engine.Step(Frame);
        Assert.False(button.IsHovered);

        source.Known = true;
        f.Engine.Step(Frame);
        Assert.True(button.IsHovered);
        Assert.Equal(["Quit entered"], f.Events);
    }

    private sealed class GuessedPointer : IInputSource
    {
        public Vector2 Position;
        public bool Known;

        /// <summary>
        /// Reports a fixed position along with whether it may be relied on. Both fields can be
        /// changed between steps, and no press is ever reported.
        /// </summary>
        public void Poll(InputFrame frame)
        {
            frame.PointerPosition = Position;
            frame.MousePosition = Position;
            frame.IsPointerPositionKnown = Known;
        }
    }
}
