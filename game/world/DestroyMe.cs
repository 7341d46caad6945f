using Platform;

namespace HawkRun.World;

/// <summary>Hides its object a fixed time after it starts, so that what the hawk has left behind retires; the ground stays.</summary>
public sealed class DestroyMe : Component
{
    public const string KeptObjectName = "Plane";

    public float timer;
    public float deathtimer = 6;

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer >= deathtimer && Owner.Name != KeptObjectName) Owner.SetActive(false);
    }
}
