namespace TestSupport;

/// <summary>
/// Test classes that point the process's DISPLAY at an Xvfb screen of their own and open the one raylib window a
/// process can have: they run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "display";
}
