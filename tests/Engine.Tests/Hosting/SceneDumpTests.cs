/*
 * Dumps a scene of two nodes to JSON and parses it again, to check that a component with
 * IDumpState gets its values listed under its type's name.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using TestSupport;

namespace Engine.Tests.Hosting;

public class SceneDumpTests : EngineTest
{
    private sealed class Counter : Component, IDumpState
    {
        public int Count { get; set; }

        public void DumpState(IDictionary<string, object?> state)
        {
            state["count"] = Count;
            // The count of 3 used below takes the "many" branch; 0 and 1 would report a null.
            state["label"] = Count > 1 ? "many" : null;
        }
    }

    private sealed class Plain : Component;

    [Fact]
    public void ComponentsThatReportStateShowItUnderTheirTypeAndOthersShowNone()
    {
        var root = World.CurrentScene.AddRoot(new Node("root"));
        root.AddComponent(new Counter { Count = 3 });
        new Node("child", root).AddComponent<Plain>();

        using var dump = JsonDocument.Parse(SceneDump.ToJson());

        var node = dump.RootElement[0];
        var state = node.GetProperty("state").GetProperty("Counter");
        Assert.Equal(3, state.GetProperty("count").GetInt32());
        Assert.Equal("many", state.GetProperty("label").GetString());
        // The child's only component reports nothing, so the property must be missing altogether,
        // not present and empty.
        Assert.False(node.GetProperty("children")[0].TryGetProperty("state", out _));
    }
}
