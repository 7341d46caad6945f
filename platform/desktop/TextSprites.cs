using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>
/// Widget texts rendered once into a shared atlas texture and then drawn as quads from it, all in one
/// draw call. Raylib draws text glyph by glyph, and under software rendering that costs about as much as
/// the meshes of a busy scene, while most widget texts do not change from frame to frame. A text that
/// changed in the previous frame as well is drawn directly (a running counter would otherwise re-render
/// every frame). When the atlas is full it is cleared and texts render again as they are drawn, so the
/// texts of destroyed widgets cost nothing for long.
/// </summary>
internal sealed class TextSprites : IDisposable
{
    private const int AtlasWidth = 2048;
    private const int AtlasHeight = 1024;
    private const int Padding = 1;
    // GL blend constants for drawing into a transparent texture: colour blends as usual, alpha adds up
    // (the default would square the glyph edges' coverage and thin them).
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly FontSet _fonts;
    private readonly List<Shelf> _shelves = new();
    private RenderTexture2D _atlas;
    private bool _hasAtlas;
    private bool _atlasFailed;
    private int _generation;
    private long _frame;

    public TextSprites(FontSet fonts) => _fonts = fonts;

    public void BeginFrame() => _frame++;

    /// <summary>Draws <paramref name="sprite"/>'s text with its top-left corner at <paramref name="topLeft"/>.</summary>
    public void Draw(TextSprite sprite, Vector2 topLeft, float fontSize, RColor color)
    {
        var text = sprite.Text;
        bool current = sprite.Generation == _generation && sprite.RenderedVersion == text.Version && sprite.RenderedFontSize == fontSize;
        if (!current)
        {
            bool changedLastFrame = sprite.LastChangeFrame == _frame - 1;
            sprite.LastChangeFrame = _frame;
            if (changedLastFrame || !Render(sprite, fontSize))
            {
                _fonts.Draw(text, topLeft, fontSize, color);
                return;
            }
        }
        // The atlas is stored upside down: texture row 0 is the bottom of what was drawn into it.
        var source = new Rectangle(sprite.X, AtlasHeight - sprite.Y - sprite.Height, sprite.Width, -sprite.Height);
        var destination = new Rectangle(topLeft.X, topLeft.Y, sprite.Width, sprite.Height);
        Raylib.DrawTexturePro(_atlas.Texture, source, destination, Vector2.Zero, 0f, color);
    }

    private bool Render(TextSprite sprite, float fontSize)
    {
        if (!EnsureAtlas()) return false;
        var size = _fonts.Measure(sprite.Text, fontSize);
        int width = (int)MathF.Ceiling(size.X) + 1;
        int height = (int)MathF.Ceiling(size.Y) + 1;
        if (width > AtlasWidth / 2 || height > AtlasHeight / 4) return false;

        bool fitsOldPlace = sprite.Generation == _generation && width <= sprite.SlotWidth && height <= sprite.SlotHeight;
        if (!fitsOldPlace && !Allocate(sprite, width, height))
        {
            Reset();
            if (!Allocate(sprite, width, height)) return false;
        }
        sprite.Width = width;
        sprite.Height = height;

        Raylib.BeginTextureMode(_atlas);
        // Clear only this sprite's slot (scissor counts from the texture's bottom edge).
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sprite.X, AtlasHeight - sprite.Y - sprite.SlotHeight, sprite.SlotWidth, sprite.SlotHeight);
        Raylib.ClearBackground(new RColor(255, 255, 255, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _fonts.Draw(sprite.Text, new Vector2(sprite.X, sprite.Y), fontSize, new RColor(255, 255, 255, 255));
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();

        sprite.RenderedVersion = sprite.Text.Version;
        sprite.RenderedFontSize = fontSize;
        return true;
    }

    /// <summary>Shelf packing: rows of similar height, filled left to right.</summary>
    private bool Allocate(TextSprite sprite, int width, int height)
    {
        int slotWidth = width + Padding;
        int slotHeight = height + Padding;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (slotHeight > shelf.Height || slotHeight * 3 < shelf.Height * 2 || shelf.Used + slotWidth > AtlasWidth) continue;
            Place(sprite, shelf.Used, shelf.Y, slotWidth, shelf.Height);
            _shelves[i] = shelf with { Used = shelf.Used + slotWidth };
            return true;
        }
        int top = _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;
        // Leave a little headroom in the row so that a text that grows by a pixel keeps its slot.
        int rowHeight = slotHeight + 2;
        if (top + rowHeight > AtlasHeight) return false;
        _shelves.Add(new Shelf(top, rowHeight, slotWidth));
        Place(sprite, 0, top, slotWidth, rowHeight);
        return true;
    }

    private void Place(TextSprite sprite, int x, int y, int slotWidth, int slotHeight)
    {
        sprite.X = x;
        sprite.Y = y;
        sprite.SlotWidth = slotWidth;
        sprite.SlotHeight = slotHeight;
        sprite.Generation = _generation;
    }

    private void Reset()
    {
        _shelves.Clear();
        _generation++;
    }

    private bool EnsureAtlas()
    {
        if (_hasAtlas) return true;
        if (_atlasFailed) return false;
        _atlas = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
        if (!Raylib.IsRenderTextureValid(_atlas))
        {
            // Without one every text is drawn glyph by glyph, which is slower but looks the same.
            _atlasFailed = true;
            return false;
        }
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(new RColor(255, 255, 255, 0));
        Raylib.EndTextureMode();
        _hasAtlas = true;
        return true;
    }

    public void Dispose()
    {
        if (_hasAtlas) Raylib.UnloadRenderTexture(_atlas);
        _hasAtlas = false;
    }

    private readonly record struct Shelf(int Y, int Height, int Used);
}

/// <summary>One widget's text and where it sits in the atlas.</summary>
internal sealed class TextSprite
{
    public EncodedText Text { get; } = new();
    public int X, Y, Width, Height, SlotWidth, SlotHeight;
    public int Generation = -1;
    public int RenderedVersion = -1;
    public float RenderedFontSize = -1f;
    public long LastChangeFrame = -10;
}
