namespace Mindloom;

/// <summary>
/// Tells a state's or trigger's own finder (given by construction, scene data or code) apart from the shared one it
/// borrows while it has no tags of its own: a component shared by two agents must not mistake one agent's finder for
/// its own. Held as a mutable field of its component; never copy it.
/// </summary>
internal struct FinderSharing
{
    private TaggedObjectFinder? _own;
    private TaggedObjectFinder? _borrowed;

    /// <summary>Takes <paramref name="current"/> as the component's own unless it is the one borrowed last.</summary>
    public void Notice(TaggedObjectFinder current)
    {
        if (!ReferenceEquals(current, _borrowed)) _own = current;
    }

    /// <summary>The finder to use from this entry on: the component's own when it has tags of its own, else
    /// <paramref name="shared"/>.</summary>
    public TaggedObjectFinder Choose(TaggedObjectFinder current, TaggedObjectFinder shared, out bool ownsFinder)
    {
        Notice(current);
        var own = _own ?? current;
        ownsFinder = own.useCustomTags;
        _borrowed = ownsFinder ? null : shared;
        return ownsFinder ? own : shared;
    }
}
