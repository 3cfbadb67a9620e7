namespace Engine.Core;

/// <summary>A component that shows some of its state in the scene dump: what scripted runs and bug reports need to see.</summary>
public interface IDumpState
{
    /// <summary>Adds the component's values under short camelCase names.</summary>
    void DumpState(IDictionary<string, object?> state);
}
