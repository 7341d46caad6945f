using Platform;

namespace Mindloom;

/// <summary>True in the frame in which <see cref="keycode"/> was released.</summary>
public class KeyUpTrigger : BaseTrigger
{
    public Key keycode = Key.E;

    public override string DefaultDisplayName() => "Key Up";

    public override bool Evaluate(Zoziruzav fsm) => Input.GetKeyUp(keycode);
}
