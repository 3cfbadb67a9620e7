namespace Engine.Hosting;

/// <summary>A component that adds what a tester needs to know of it to its node's entry in the scene dump.</summary>
public interface IDumpDetails
{
    void AddDumpDetails(IDictionary<string, object?> entry);
}
