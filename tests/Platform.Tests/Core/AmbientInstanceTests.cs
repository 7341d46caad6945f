/*
 * Checks which instance an ambient holder reports as current: the one set by the innermost live
 * scope of the running flow, or else a process-wide one made on demand. Scopes come from Use and
 * end with Dispose.
 */
namespace Platform.Tests.Core;

public class AmbientInstanceTests
{
    private sealed class Box(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public void OutsideEveryScope_TheProcessInstanceIsCurrent_MadeOnceOnFirstUse()
    {
        int made = 0;
        // The counter in the name shows how often the factory ran.
        var ambient = new AmbientInstance<Box>(() => new Box("process " + ++made));

        Assert.Same(ambient.Current, ambient.Current);
        Assert.Equal("process 1", ambient.Current.Name);

        var host = new Box("host");
        ambient.Process = host;
        Assert.Same(host, ambient.Current);
    }

    [Fact]
    public void NestedScopes_EachBringBackTheOneBefore_AndAStaleDisposeChangesNothing()
    {
        var ambient = new AmbientInstance<Box>(() => new Box("process"));
        var outer = ambient.Use(new Box("outer"));
        var inner = ambient.Use(new Box("inner"));
        Assert.Equal("inner", ambient.Current.Name);

        outer.Dispose(); // out of order: the inner scope still holds
        Assert.Equal("inner", ambient.Current.Name);
        inner.Dispose();
        // The early Dispose of the outer scope was ignored, not remembered, so it is current again
        // here.
        Assert.Equal("outer", ambient.Current.Name);
        inner.Dispose();
        Assert.Equal("outer", ambient.Current.Name);
    }

    [Fact]
    public async Task AScope_FollowsItsFlowIntoTasks_AndSideBySideFlowsKeepTheirOwn()
    {
        var ambient = new AmbientInstance<Box>(() => new Box("process"));
        using var gate = new Barrier(2);

        async Task<(string Before, string After)> Flow(string name)
        {
            // Without the yield, the first flow would block at the barrier inside the caller,
            // before the second flow had been started.
            await Task.Yield();
            using var scope = ambient.Use(new Box(name));
            // Both flows hold their scopes at the same time before either looks.
            gate.SignalAndWait(TimeSpan.FromSeconds(30));
            string before = ambient.Current.Name;
            string after = await Task.Run(() => ambient.Current.Name);
            return (before, after);
        }

        var results = await Task.WhenAll(Flow("a"), Flow("b"));

        Assert.Equal([("a", "a"), ("b", "b")], results);
        // Scopes opened inside the flows do not reach back into the flow that awaited them.
        Assert.Equal("process", ambient.Current.Name);
    }
}
