/*
 * Issues the Raylib calls for the flat layer of a frame, so its draw methods must run between
 * Raylib's BeginDrawing and EndDrawing. Text first becomes an EncodedText, is measured at its
 * final font size, and only then is placed and drawn. Encodings persist between frames: in a text
 * object's HostCache, in a list indexed by command, or in a scratch field. Widget text is drawn
 * through _sprites, whose frame DrawWidgets opens first; other text goes straight to _fonts. The
 * height arguments serve to flip y, or to scale world text.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>
/// Draws the screen-space part of a frame: 3D text, widgets back to front, the immediate-mode boxes.
/// Engine rects are bottom-left based; everything here converts to Raylib's top-left.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    /// <summary>
    /// Segments of a full circle; DrawRadial takes a share of them in proportion to the fill.
    /// </summary>
    private const int CircleSegments = 48;

    /// <summary>
    /// Supplied by the caller and not released by Dispose, which covers only _sprites.
    /// </summary>
    private readonly FontSet _fonts;
    /// <summary>
    /// Holds the overlay's text; labels have their own instance, so neither replaces the other's
    /// encoding.
    /// </summary>
    private readonly EncodedText _scratch = new();
    private readonly EncodedText _labelScratch = new();
    /// <summary>
    /// Entry i belongs to command i of the current list. It grows to the longest list seen and is
    /// never trimmed, so encodings are reused from frame to frame.
    /// </summary>
    private readonly List<EncodedText> _guiTexts = new();
    /// <summary>
    /// Final rects of the KeepClear texts placed so far in the running DrawWorldTexts call; empty
    /// between calls.
    /// </summary>
    private readonly List<Rectangle> _placedLabels = new();

    private readonly TextSprites _sprites;

    public UiDrawer(FontSet fonts)
    {
        _fonts = fonts;
        _sprites = new TextSprites(fonts);
    }

    public void Dispose() => _sprites.Dispose();

    public void DrawWidgets(UiSystem ui, int height)
    {
        // Must come before the first DrawText of the pass, as that is what calls _sprites.Draw.
        _sprites.BeginFrame();
        var widgets = ui.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            // List order is paint order, so a later widget covers an earlier one. A widget of
            // another type matches no case and draws nothing.
            switch (widgets[i])
            {
                case UiImage image: DrawImage(image, height); break;
                case UiText text: DrawText(text, height); break;
                case UiSlider slider: DrawSlider(slider, height); break;
                case UiToggle toggle: DrawToggle(toggle, height); break;
            }
        }
    }

    /// <summary>World text, facing the screen and sized by its distance from the camera.</summary>
    public void DrawWorldTexts(RenderWorld world, Camera? camera, int height)
    {
        if (camera == null) return;
        var texts = world.Texts;
        // The view is 2·tan(fov/2) units high at distance 1. With 1080 pixels and 60 degrees that
        // gives about 935 pixels per unit, so a CharacterSize of 0.1 at depth 10 becomes a font of
        // about 9.4 pixels.
        float pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.Color.A <= 0f || string.IsNullOrEmpty(text.Text)) continue;
            var screen = camera.WorldToScreenPoint(text.Transform.Position);
            // Depth is the divisor just below, so with a non-negative NearClip this also keeps
            // zero and negative depths out of the division.
            if (screen.Z <= camera.NearClip || screen.Z > camera.FarClip) continue;
            float fontSize = text.CharacterSize * pixelsPerUnitAtOne / screen.Z;
            // Skipping here, before encoding and placing, also means a tiny text reserves no room
            // among the placed labels.
            if (fontSize < 2f) continue;
            var encoded = Encoded(text);
            var size = _fonts.Measure(encoded, fontSize);
            var center = RaylibConvert.ToRaylibPoint(new Vector2(screen.X, screen.Y), height);
            var topLeft = center - size * 0.5f;
            // Only KeepClear texts move or are remembered; the rest may overlap them. Earlier
            // texts in the list keep their spot and later ones give way.
            if (text.KeepClear) topLeft = ClearOfPlacedLabels(topLeft, size);
            _fonts.Draw(encoded, topLeft, fontSize, text.Color.ToRaylib());
        }
        // Left in place, these rects would make the next frame's labels dodge positions from this
        // one.
        _placedLabels.Clear();
    }

    private Vector2 ClearOfPlacedLabels(Vector2 topLeft, Vector2 size)
    {
        var rect = PlaceClear(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y), _placedLabels);
        // Stores the rect after the move, since that is the area later labels have to avoid.
        _placedLabels.Add(rect);
        return new Vector2(rect.X, rect.Y);
    }

    /// <summary>
    /// Where a label's <paramref name="rect"/> (top-left based) goes so that it covers none of <paramref name="placed"/>:
    /// as it is, or moved up past each one it would cover.
    /// </summary>
    internal static Rectangle PlaceClear(Rectangle rect, IReadOnlyList<Rectangle> placed)
    {
        // Touching edges already count as clear below, so the gap adds visible spacing and absorbs
        // float rounding in the move.
        const float gap = 2f;
        // Moving only ever goes up, so each placed label is passed at most once and this ends.
        for (bool moved = true; moved;)
        {
            // A move can land on a label checked earlier in the same pass, hence another pass.
            // Take a rect 20 high at Y 100 with labels at 70–90 and 95–115, all sharing the same
            // columns: the second pushes it to 73, the next pass finds the first and pushes it to
            // 48, and a last pass changes nothing.
            moved = false;
            foreach (var other in placed)
            {
                if (rect.X >= other.X + other.Width || other.X >= rect.X + rect.Width) continue;
                if (rect.Y >= other.Y + other.Height || other.Y >= rect.Y + rect.Height) continue;
                rect.Y = other.Y - rect.Height - gap;
                moved = true;
            }
        }
        return rect;
    }

    public void DrawImmediateGui(IReadOnlyList<GuiCommand> commands)
    {
        while (_guiTexts.Count < commands.Count) _guiTexts.Add(new EncodedText());
        var hostText = new RColor(240, 240, 240, 255);
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            // These rects are already top-left based, as Raylib's are.
            var rect = new Rectangle(command.Rect.X, command.Rect.Y, command.Rect.Width, command.Rect.Height);
            // Zero or a negative size selects the default of 18.
            float fontSize = command.FontSize > 0f ? command.FontSize : 18f;
            switch (command.Kind)
            {
                // A line reuses the rect: its position is the start point and its width the
                // thickness, at least one pixel.
                case GuiCommandKind.Line:
                    Raylib.DrawLineEx(new Vector2(rect.X, rect.Y), command.End, MathF.Max(1f, rect.Width), (command.Ink ?? Color.White).ToRaylib());
                    break;
                case GuiCommandKind.Box:
                    if (command.Fill is { } fill)
                    {
                        Raylib.DrawRectangleRec(rect, fill.ToRaylib());
                        // The border takes the fill's colour at full alpha, so a translucent box
                        // keeps a solid edge.
                        Raylib.DrawRectangleLinesEx(rect, 1f, fill.WithAlpha(1f).ToRaylib());
                    }
                    else
                    {
                        Raylib.DrawRectangleRec(rect, new RColor(20, 22, 28, 200));
                        Raylib.DrawRectangleLinesEx(rect, 1f, new RColor(200, 200, 210, 220));
                    }
                    if (command.Text.Length == 0) break;
                    // Ink decides placement as well as colour: with it the caption sits in the
                    // middle of the box, without it at the top centre.
                    if (command.Ink is { } boxInk)
                        DrawAligned(_guiTexts[i].Update(command.Text), rect, fontSize, TextAlignment.MiddleCenter, boxInk.ToRaylib(), padding: 4f);
                    else
                        DrawAligned(_guiTexts[i].Update(command.Text), rect, fontSize, TextAlignment.UpperCenter, hostText, padding: 4f);
                    break;
                // Kinds other than Line and Box draw only text, with the command's own alignment.
                default:
                    DrawAligned(_guiTexts[i].Update(command.Text), rect, fontSize, command.Alignment,
                        command.Ink is { } ink ? ink.ToRaylib() : hostText, padding: 2f);
                    break;
            }
        }
    }

    /// <summary>A block of text on a dark backing, for the debug overlay, where it hides the fewest widgets and boxes.</summary>
    public void DrawOverlay(string text, float fontSize, UiSystem ui, IReadOnlyList<GuiCommand> gui, int width, int height)
    {
        const float padding = 6f;
        var encoded = _scratch.Update(text);
        // Padding counts on both sides, adding 12 pixels to each dimension. Placement must get
        // this padded size, because the backing is what could hide widgets.
        var size = _fonts.Measure(encoded, fontSize) + new Vector2(2f * padding);
        var at = DebugOverlay.PlaceAwayFromWidgets(size, width, height, ui.Widgets, gui);
        Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y, size.X, size.Y), new RColor(0, 0, 0, 180));
        _fonts.Draw(encoded, at + new Vector2(padding), fontSize, new RColor(230, 255, 230, 255));
    }

    /// <summary>Text centred on a point in Raylib's window coordinates.</summary>
    public void DrawLabel(string text, Vector2 center, float fontSize, Color color)
    {
        var encoded = _labelScratch.Update(text);
        var size = _fonts.Measure(encoded, fontSize);
        _fonts.Draw(encoded, center - size * 0.5f, fontSize, color.ToRaylib());
    }

    private static void DrawImage(UiImage image, int height)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var rect = RaylibConvert.ToRaylibRect(image.ScreenRect, height);
        var raylibColor = color.ToRaylib();
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            // FillAmount is ignored here, whereas the other methods draw nothing at zero or below.
            case FillMethod.None:
                Raylib.DrawRectangleRec(rect, raylibColor);
                break;
            case FillMethod.Horizontal:
                if (fill <= 0f) return;
                float w = rect.Width * fill;
                // Origin 1 anchors the bar to the right edge: for X 100, width 200 and fill 0.25,
                // w is 50 and the bar starts at 250. Other origins start it at 100.
                Raylib.DrawRectangleRec(new Rectangle(image.FillOrigin == 1 ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height), raylibColor);
                break;
            case FillMethod.Vertical:
                if (fill <= 0f) return;
                float h = rect.Height * fill;
                // Raylib's y grows downward, so "from the bottom" starts at the rect's lower edge.
                Raylib.DrawRectangleRec(new Rectangle(rect.X, image.FillOrigin == 1 ? rect.Y : rect.Y + rect.Height - h, rect.Width, h), raylibColor);
                break;
            case FillMethod.Radial360:
                if (fill <= 0f) return;
                DrawRadial(image, rect, fill, raylibColor);
                break;
        }
    }

    private static void DrawRadial(UiImage image, Rectangle rect, float fill, RColor color)
    {
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        // Half the shorter side, so the circle stays inside a rect that is not square.
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        // Raylib measures degrees from +x, clockwise on screen (its y points down).
        float start = (image.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * fill * (image.FillClockwise ? 1f : -1f);
        // A counter-clockwise sweep is negative, so the ends are sorted to keep from below to.
        // Starting at 270 with a quarter fill, clockwise covers 270 to 360 and counter-clockwise
        // 180 to 270.
        float from = MathF.Min(start, start + sweep), to = MathF.Max(start, start + sweep);
        // A quarter fill gets 12 segments; a fill of 0.05 would get 2 and is raised to 4.
        int segments = Math.Max(4, (int)(CircleSegments * fill));
        // The thickness is in layout pixels, so it scales with the rest of the widget.
        float thickness = image.RingThickness * MathF.Abs(image.Rect.ScreenScale.Y);
        // A ring as thick as the radius or thicker has its inner radius held at 0; a thickness of
        // zero or less draws a solid sector.
        if (thickness > 0f)
            Raylib.DrawRing(center, MathF.Max(0f, radius - thickness), radius, from, to, segments, color);
        else
            Raylib.DrawCircleSector(center, radius, from, to, segments, color);
    }

    private void DrawText(UiText text, int height)
    {
        if (text.Color.A <= 0f || string.IsNullOrEmpty(text.Text)) return;
        // The sprite lives on the widget, so it is made once and found again each frame; null or
        // an object of another type is replaced.
        if (text.HostCache is not TextSprite sprite)
        {
            sprite = new TextSprite();
            text.HostCache = sprite;
        }
        var encoded = sprite.Text.Update(text.Text);
        var rect = RaylibConvert.ToRaylibRect(text.ScreenRect, height);
        // The absolute value keeps the size positive when the layout is mirrored by a negative
        // scale.
        float fontSize = text.FontSize * MathF.Abs(text.Rect.ScreenScale.Y);
        if (fontSize < 1f) return;
        var topLeft = AlignedTopLeft(encoded, rect, fontSize, text.Alignment, padding: 0f);
        _sprites.Draw(sprite, topLeft, fontSize, text.Color.ToRaylib());
    }

    private void DrawAligned(EncodedText text, Rectangle rect, float fontSize, TextAlignment alignment, RColor color, float padding) =>
        _fonts.Draw(text, AlignedTopLeft(text, rect, fontSize, alignment, padding), fontSize, color);

    private Vector2 AlignedTopLeft(EncodedText text, Rectangle rect, float fontSize, TextAlignment alignment, float padding)
    {
        var size = _fonts.Measure(text, fontSize);
        // Relies on the enum's values running row by row, three to a row: value 5 gives column 2
        // and row 1, the right edge at middle height. Renumbering the enum would misplace text.
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        // Padding applies only at the edges. Centred text ignores it, and spills equally over both
        // sides when wider than the rect.
        float x = column switch
        {
            0 => rect.X + padding,
            1 => rect.X + (rect.Width - size.X) * 0.5f,
            _ => rect.X + rect.Width - size.X - padding,
        };
        float y = row switch
        {
            0 => rect.Y + padding,
            1 => rect.Y + (rect.Height - size.Y) * 0.5f,
            _ => rect.Y + rect.Height - size.Y - padding,
        };
        // Whole pixels keep glyphs from being sampled between pixels.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private static void DrawSlider(UiSlider slider, int height)
    {
        var rect = RaylibConvert.ToRaylibRect(slider.ScreenRect, height);
        // A rect 40 high gets a track of 14, centred by an offset of 13; very low sliders still
        // show 2 pixels.
        float trackHeight = MathF.Max(2f, rect.Height * 0.35f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackHeight) * 0.5f, rect.Width, trackHeight);
        // Multiplied into each colour below, so a disabled slider is both darker and more
        // transparent.
        var tint = slider.Interactable ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.6f);
        Raylib.DrawRectangleRounded(track, 1f, 8, (slider.TrackColor * tint).ToRaylib());
        // Value is used as a fraction of the width: 0.25 on a 200-pixel track fills 50. The knob
        // uses the same fraction, so it sits at the end of the fill.
        var filled = track with { Width = track.Width * slider.Value };
        if (filled.Width > 0f) Raylib.DrawRectangleRounded(filled, 1f, 8, (slider.FillColor * tint).ToRaylib());
        // A read-out slider ends here, showing its track and fill without a knob.
        if (slider.IsReadOut) return;
        var knob = new Vector2(rect.X + rect.Width * slider.Value, rect.Y + rect.Height * 0.5f);
        Raylib.DrawCircleV(knob, rect.Height * 0.45f, (slider.KnobColor * tint).ToRaylib());
    }

    private static void DrawToggle(UiToggle toggle, int height)
    {
        var rect = RaylibConvert.ToRaylibRect(toggle.ScreenRect, height);
        var tint = toggle.Interactable ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.6f);
        var back = toggle.IsOn ? toggle.OnColor : toggle.OffColor;
        Raylib.DrawRectangleRounded(rect, 1f, 12, (back * tint).ToRaylib());
        float radius = rect.Height * 0.4f;
        // The knob's centre stays half the height from its end of the track. At 60 by 30 it sits
        // at 45 when on and 15 when off, and its radius of 12 leaves a 3-pixel margin.
        float knobX = toggle.IsOn ? rect.X + rect.Width - rect.Height * 0.5f : rect.X + rect.Height * 0.5f;
        Raylib.DrawCircleV(new Vector2(knobX, rect.Y + rect.Height * 0.5f), radius, (toggle.KnobColor * tint).ToRaylib());
    }

    private static EncodedText Encoded(TextMesh3D text)
    {
        // Same caching as in DrawText, but the slot holds a bare EncodedText, since world text is
        // drawn without a sprite.
        if (text.HostCache is not EncodedText encoded)
        {
            encoded = new EncodedText();
            text.HostCache = encoded;
        }
        return encoded.Update(text.Text);
    }
}
