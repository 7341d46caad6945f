using Platform;

namespace Mindloom;

/// <summary>True in the frame in which <see cref="keycode"/> went down; holding the key does not fire again.</summary>
public class KeyDownTrigger : BaseTrigger
{
    public Key keycode = Key.E;

    public override string DefaultDisplayName() => "Key Down";

    public override bool Evaluate(Zoziruzav fsm) => Input.GetKeyDown(keycode);
}
