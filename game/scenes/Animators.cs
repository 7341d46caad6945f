using System.Numerics;
using HawkRun.Hawk;
using Platform.Animation;

namespace HawkRun.Scenes;

/// <summary>
/// The animator controllers of the hawk and the menus: the bools the components set, the states they switch, and
/// short scale clips. The menus' animators run on real time, since the menus show while the crash or the pause
/// holds game time.
/// </summary>
public static class Animators
{
    /// <summary>The offer controls shrink away once the offer has been declined or has run out.</summary>
    public static AnimatorController ShrinkAway() => Switching("OfferControl", AnimatorBools.StartResizing,
        "Shown", null, "Shrinking", Scale("Shrink", "", Vector3.One, Vector3.Zero, 0.6f));

    public static AnimatorController PopIn() => Switching("Leaderboard", AnimatorBools.Pop,
        "Waiting", Scale("Hidden", "", Vector3.Zero, Vector3.Zero, 0.1f), "PoppedIn", Scale("Pop", "", Vector3.Zero, Vector3.One, 0.35f));

    /// <summary>The switch draws its own knob; the animator only keeps the "soundOn" state for whoever needs it.</summary>
    public static AnimatorController SwitchKnob() => Switching("SoundKnob", AnimatorBools.SoundOn, "Off", null, "On", null);

    /// <summary>
    /// Settings and quit panels: opening sets "playAnim" and grows the panel in, closing sets "panelClosed". The
    /// animator sits on the dialog's backdrop; <paramref name="panelPath"/> names the panel it grows, so the backdrop
    /// itself keeps covering the screen.
    /// </summary>
    public static AnimatorController Panel(string panelPath = "")
    {
        var controller = new AnimatorController("Panel").AddBool(AnimatorBools.PlayAnim).AddBool(AnimatorBools.PanelClosed);
        AnimatorLayer layer = controller.AddLayer();
        AnimatorState closed = layer.AddState("Closed", Scale("Close", panelPath, Vector3.One, new Vector3(0.6f), 0.25f));
        AnimatorState open = layer.AddState("Open", Scale("Open", panelPath, new Vector3(0.6f), Vector3.One, 0.2f));
        closed.AddTransition(open.Name, 0.05f).When(AnimatorBools.PlayAnim, AnimatorConditionMode.If);
        open.AddTransition(closed.Name, 0.05f).When(AnimatorBools.PanelClosed, AnimatorConditionMode.If);
        return controller;
    }

    private static AnimatorController Switching(string name, string parameter, string offState, AnimationClip? offClip, string onState, AnimationClip? onClip)
    {
        var controller = new AnimatorController(name).AddBool(parameter);
        AnimatorLayer layer = controller.AddLayer();
        AnimatorState off = layer.AddState(offState, offClip);
        AnimatorState on = layer.AddState(onState, onClip);
        off.AddTransition(on.Name, 0.05f).When(parameter, AnimatorConditionMode.If);
        on.AddTransition(off.Name, 0.05f).When(parameter, AnimatorConditionMode.IfNot);
        return controller;
    }

    private static AnimationClip Scale(string name, string path, Vector3 from, Vector3 to, float seconds) =>
        new AnimationClip(name, WrapMode.ClampForever).AddKeys(path, TrackProperty.LocalScale, (0f, from), (seconds, to));
}
