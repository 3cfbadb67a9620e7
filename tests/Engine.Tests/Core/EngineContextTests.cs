/*
 * Checks values that are kept per engine context and made on first use. One test runs two engines
 * at the same time and reads each value back from a task the engine started. The other makes a
 * value whose factory itself needs a hundred more values.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class EngineContextTests
{
    [Fact]
    public void EachEngineKeepsItsOwnValueAndTheWorkItStartsSeesIt()
    {
        var name = new EngineLocal<string>(() => "unset");
        using var gate = new Barrier(2);
        string Run(string mine)
        {
            using var _ = EngineContext.Begin();
            name.Value = mine;
            gate.SignalAndWait(); // both engines have set theirs before either reads
            return Task.Run(async () =>
            {
                await Task.Yield();
                return name.Value;
            }).Result;
        }

        // Each engine gets a thread of its own, because both must be inside Run at once for the
        // barrier to open.
        var seen = new[] { "a", "b" }.Select(mine => Task.Factory.StartNew(() => Run(mine), TaskCreationOptions.LongRunning)).ToArray();

        Assert.Equal(["a", "b"], seen.Select(t => t.Result));
    }

    [Fact]
    public void AValueWhoseMakingTakesMoreSlotsThanTheTableHoldsIsMadeOnce()
    {
        // Each local takes the next slot, so making the first takes slots past the end of the table.
        var made = 0;
        EngineLocal<int>[] later = [];
        var first = new EngineLocal<object>(() =>
        {
            made++;
            return later.Sum(local => local.Value);
        });
        // Filled in only now, but the factory above reads the variable when first.Value is asked
        // for, so it sees all hundred.
        later = Enumerable.Range(0, 100).Select(_ => new EngineLocal<int>(() => 1)).ToArray();
        using var _ = EngineContext.Begin();

        var value = first.Value;

        Assert.Same(value, first.Value);
        Assert.Equal(1, made);
    }
}
