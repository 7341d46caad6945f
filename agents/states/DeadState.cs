using Platform;
using Platform.Physics;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The agent stops for good: optionally retags its object, destroys chosen components, objects and colliders on
/// entry, and destroys itself after <see cref="destroyAfterTime"/>. A dead agent takes no more damage.
/// </summary>
public class DeadState : BaseState
{
    public bool destroyGameObject = false;
    public float destroyAfterTime = 0f;
    public bool destroyColliders = false;
    public bool destroyComponents = false;
    public Component[] componentsToDestroy = Array.Empty<Component>();
    public bool destroyGameObjects = false;
    public SceneObject[] gameObjectsToDestroy = Array.Empty<SceneObject>();
    public bool changeTag = false;
    public string? deadTag = null;
    public float destroyTime;

    public override string DefaultDisplayName() => "Dead";

    public override void Init(Zoziruzav fsm)
    {
        fsm.PlayAudio();
        fsm.MoveAgent(fsm.aiTransform, 0f, 0f);
        destroyTime = Now + destroyAfterTime;
        // States usually sit on a child of the agent object; what dies is that object, not the state's holder.
        var agentObject = IsSet(Transform.Parent) ? Transform.Parent.Owner : Owner;
        if (changeTag)
        {
            if (string.IsNullOrEmpty(deadTag)) Log.Warning($"Dead state of '{fsm.Owner.Name}' has no dead tag; the tag stays '{agentObject.Tag}'.", displayName);
            else agentObject.Tag = deadTag;
        }
        if (destroyComponents) DestroyObjects(componentsToDestroy);
        if (destroyGameObjects) DestroyObjects(gameObjectsToDestroy);
        if (destroyColliders) DestroyObjects(agentObject.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
        if (destroyGameObject && Now > destroyTime) fsm.Owner.Destroy();
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }

    /// <summary>Destroys each element in order; unset ones are passed over.</summary>
    public void DestroyObjects(IEnumerable<EngineObject> objects)
    {
        foreach (var engineObject in objects)
        {
            if (!IsSet(engineObject)) continue;
            if (engineObject is SceneObject sceneObject) sceneObject.Destroy();
            else if (engineObject is Component component) component.DestroyComponent();
        }
    }
}
