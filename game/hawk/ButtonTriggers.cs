using System.Numerics;
using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>Enlarges a control while the pointer is over it and puts it back afterwards.</summary>
public sealed class ButtonTriggers : Component
{
    public static readonly Vector3 EnlargedScale = new(1.1f, 1.1f, 1.1f);

    public UiRect thisRect = null!;

    public void ScaleDownButton() => thisRect.Transform.LocalScale = Vector3.One;

    public void ScaleUpButton() => thisRect.Transform.LocalScale = EnlargedScale;
}
