namespace HawkRun.Save;

/// <summary>
/// The names the save file records for its object graph. The writer and the reader both take them from here, and
/// they are the names the standard .NET binary formatter records for <see cref="DataState"/>, so that files move
/// both ways between the two.
/// </summary>
internal static class SaveFileLayout
{
    public const string ItemsMember = "items";
    public const string ListItemsMember = "_items";
    public const string ListSizeMember = "_size";
    public const string ListVersionMember = "_version";
    public const string KeyMember = "_key";
    public const string ValueMember = "_value";
    public const string ListTypeDefinition = "System.Collections.Generic.List`1";

    public static readonly string AssemblyFullName = typeof(DataState).Assembly.FullName!;
    public static readonly string AssemblySimpleName = typeof(DataState).Assembly.GetName().Name!;
    public static readonly string StateTypeName = typeof(DataState).FullName!;
    public static readonly string EntryTypeName = typeof(SaveData).FullName!;
    public static readonly string EntryArrayTypeName = EntryTypeName + "[]";

    // The list is a system class: its generic argument names the game's assembly in full, as the formatter does.
    public static readonly string ListTypeName = $"{ListTypeDefinition}[[{EntryTypeName}, {AssemblyFullName}]]";

    /// <summary>More entries than any game keeps; a longer array in a file is an attack or damage, not a store.</summary>
    public const int MaximumEntries = 1 << 20;

    /// <summary>Files above this size are refused unread: the read stops once it has seen this many bytes.</summary>
    public const long MaximumFileBytes = 64L * 1024 * 1024;
}
