/*
 * Builds a canvas with one slider and one button, runs a frame, then parses the scene dump as JSON
 * and reads the controls' values back from it. Each node's entry holds its name, its children and
 * a state object keyed by component name.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>What the scene dump tells of the controls: a slider's value and whether a button is interactable.</summary>
public sealed class ControlDumpTests : UiTest
{
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(1f, false)]
    public void The_dump_holds_each_sliders_value_and_whether_each_button_is_interactable(float value, bool interactable)
    {
        var canvas = World.CurrentScene.AddRoot(new Node("Canvas"));
        canvas.AddComponent(new Canvas());
        new Node("slider", canvas).AddComponent(new Slider()).Value = value;
        new Node("button", canvas).AddComponent(new Button()).Interactable = interactable;
        RunFrames(1);

        // The elements below read from this document, so it must stay undisposed until the last
        // assertion.
        using var dump = JsonDocument.Parse(SceneDump.ToJson());
        // Single also fails the test if a name is absent or appears twice.
        var children = dump.RootElement.EnumerateArray().Single(n => n.GetProperty("name").GetString() == "Canvas").GetProperty("children");
        JsonElement State(string name, string component) =>
            children.EnumerateArray().Single(n => n.GetProperty("name").GetString() == name).GetProperty("state").GetProperty(component);

        Assert.Equal(value, State("slider", "Slider").GetProperty("value").GetSingle());
        Assert.Equal(interactable, State("button", "Button").GetProperty("interactable").GetBoolean());
    }
}
