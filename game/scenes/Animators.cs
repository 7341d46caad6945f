using HawkRun.Hawk;
using Platform.Animation;

namespace HawkRun.Scenes;

/// <summary>The animator controllers of the hawk and the menus: the bools the components set, and the states they switch.</summary>
public static class Animators
{
    public static AnimatorController Hawk() => Switching("Hawk", AnimatorBools.IsAttacking, "Gliding", "Diving");

    /// <summary>The offer controls shrink away once the offer has been declined or has run out.</summary>
    public static AnimatorController ShrinkAway() => Switching("OfferControl", AnimatorBools.StartResizing, "Shown", "Shrinking");

    public static AnimatorController PopIn() => Switching("Leaderboard", AnimatorBools.Pop, "Waiting", "PoppedIn");

    public static AnimatorController SwitchKnob() => Switching("SoundKnob", AnimatorBools.SoundOn, "Off", "On");

    /// <summary>Settings and quit panels: opening sets "playAnim", closing sets "panelClosed".</summary>
    public static AnimatorController Panel()
    {
        var controller = new AnimatorController("Panel").AddBool(AnimatorBools.PlayAnim).AddBool(AnimatorBools.PanelClosed);
        AnimatorLayer layer = controller.AddLayer();
        AnimatorState closed = layer.AddState("Closed");
        AnimatorState open = layer.AddState("Open");
        closed.AddTransition(open.Name, 0.1f).When(AnimatorBools.PlayAnim, AnimatorConditionMode.If);
        open.AddTransition(closed.Name, 0.1f).When(AnimatorBools.PanelClosed, AnimatorConditionMode.If);
        return controller;
    }

    private static AnimatorController Switching(string name, string parameter, string offState, string onState)
    {
        var controller = new AnimatorController(name).AddBool(parameter);
        AnimatorLayer layer = controller.AddLayer();
        AnimatorState off = layer.AddState(offState);
        AnimatorState on = layer.AddState(onState);
        off.AddTransition(on.Name, 0.1f).When(parameter, AnimatorConditionMode.If);
        on.AddTransition(off.Name, 0.1f).When(parameter, AnimatorConditionMode.IfNot);
        return controller;
    }
}
