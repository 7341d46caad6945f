using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Where a widget sits on the screen, in pixels with the origin at the bottom-left. The rect is anchored
/// to its parent's rect (the nearest ancestor with a <see cref="UiRect"/>, else the whole screen):
/// <see cref="AnchorMin"/>/<see cref="AnchorMax"/> are fractions of the parent, <see cref="SizeDelta"/> is
/// added to the anchored span, and <see cref="AnchoredPosition"/> moves the pivot away from its anchored
/// point. The rect is worked out on every read, so it follows a window resize without notice.
/// The owner's local scale (x, y) scales the rect around its pivot, and its children with it; a
/// <see cref="UiScaler"/> on the owner scales only the children, with the window.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rect that <see cref="AnchoredPosition"/> places, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Set by a <see cref="UiScaler"/> on the same object: its factor scales everything below this rect.</summary>
    internal UiScaler? Scaler { get; set; }

    /// <summary>Anchors both corners at one point of the parent and gives the rect a fixed pixel size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    public Rect ScreenRect => Compute(out _, out _);

    /// <summary>The pivot's screen position. Setting it moves the rect there (the anchors stay).</summary>
    public Vector2 Position
    {
        get
        {
            Compute(out var pivotPoint, out _);
            return pivotPoint;
        }
        set
        {
            Compute(out var pivotPoint, out _);
            var parentScale = ParentScale();
            var delta = value - pivotPoint;
            AnchoredPosition += new Vector2(
                parentScale.X == 0f ? 0f : delta.X / parentScale.X,
                parentScale.Y == 0f ? 0f : delta.Y / parentScale.Y);
        }
    }

    /// <summary>Scale applied to this rect's pixel offsets and its children: the product of the owners' local scales.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Compute(out _, out var scale);
            return scale;
        }
    }

    private Rect Compute(out Vector2 pivotPoint, out Vector2 scale)
    {
        var parent = FindParentRect();
        Rect parentRect;
        Vector2 parentScale;
        if (parent == null)
        {
            parentRect = new Rect(0f, 0f, Screen.Width, Screen.Height);
            parentScale = Vector2.One;
        }
        else
        {
            parentRect = parent.Compute(out _, out parentScale);
        }

        var anchorLow = parentRect.Position + AnchorMin * parentRect.Size;
        var anchorHigh = parentRect.Position + AnchorMax * parentRect.Size;
        var localScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        scale = parentScale * localScale;
        var size = ((anchorHigh - anchorLow) + SizeDelta * parentScale) * localScale;
        // The scaler's own rect keeps its anchored size; only what lies below it grows or shrinks.
        if (Scaler.IsSet()) scale *= Scaler.Scale;
        pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition * parentScale;
        var min = pivotPoint - Pivot * size;
        // A negative size (anchors closer than the insets) collapses to an empty rect at its centre.
        if (size.X < 0f) { min.X += size.X * 0.5f; size.X = 0f; }
        if (size.Y < 0f) { min.Y += size.Y * 0.5f; size.Y = 0f; }
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Vector2 ParentScale()
    {
        var parent = FindParentRect();
        if (parent == null) return Vector2.One;
        parent.Compute(out _, out var scale);
        return scale;
    }

    private UiRect? FindParentRect()
    {
        var parent = Transform.Parent;
        while (parent != null)
        {
            var rect = parent.Owner.GetComponent<UiRect>();
            if (rect.IsSet()) return rect;
            parent = parent.Parent;
        }
        return null;
    }
}
