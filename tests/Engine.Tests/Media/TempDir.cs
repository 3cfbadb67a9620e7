namespace Engine.Tests.Media;

/// <summary>A fresh folder under the system temp folder, deleted with its contents on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("puzzlear-test-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
