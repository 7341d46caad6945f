namespace Platform;

/// <summary>
/// The one table of listed callback kinds, read by the frame loop, the type scanner, the error lines and each
/// component's slot array. A new kind is a member of <see cref="CallbackKind"/>, its virtual on
/// <see cref="Component"/> and one row here.
/// </summary>
internal static class Callbacks
{
    /// <summary>One row per <see cref="CallbackKind"/>, indexed by it.</summary>
    public static readonly CallbackDescriptor[] Table =
    [
        new(CallbackKind.Frame, nameof(Component.OnFrame), Type.EmptyTypes, static (c, _) => c.OnFrame()),
        new(CallbackKind.LateFrame, nameof(Component.OnLateFrame), Type.EmptyTypes, static (c, _) => c.OnLateFrame()),
        new(CallbackKind.PhysicsStep, nameof(Component.OnPhysicsStep), Type.EmptyTypes, static (c, _) => c.OnPhysicsStep()),
        new(CallbackKind.ImmediateGui, nameof(Component.OnImmediateGui), [typeof(ImmediateGui)], static (c, pass) => c.OnImmediateGui(pass.Engine.Gui)),
        new(CallbackKind.DebugDraw, nameof(Component.OnDebugDraw), [typeof(DebugDraw)], static (c, pass) => c.OnDebugDraw(pass.Engine.DebugDraw)),
        new(CallbackKind.ApplicationPause, nameof(Component.OnApplicationPause), [typeof(bool)], static (c, pass) => c.OnApplicationPause(pass.Paused)),
        new(CallbackKind.ApplicationQuit, nameof(Component.OnApplicationQuit), Type.EmptyTypes, static (c, _) => c.OnApplicationQuit()),
    ];

    /// <summary>How many kinds there are: the length of every per-kind array.</summary>
    public static int Count => Table.Length;

    static Callbacks()
    {
        var kinds = Enum.GetValues<CallbackKind>();
        if (kinds.Length != Table.Length)
            throw new InvalidOperationException($"The callback table has {Table.Length} rows for {kinds.Length} kinds.");
        for (int i = 0; i < Table.Length; i++)
        {
            if ((int)Table[i].Kind != i) throw new InvalidOperationException($"Row {i} of the callback table is {Table[i].Kind}.");
        }
    }

    public static CallbackDescriptor Of(CallbackKind kind) => Table[(int)kind];

    /// <summary>A component's slot array: one entry per kind, -1 while it is in no list of that kind.</summary>
    public static int[] NewSlots()
    {
        var slots = new int[Count];
        Array.Fill(slots, -1);
        return slots;
    }
}
