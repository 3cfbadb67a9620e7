using Engine.Core;

namespace PuzzleAr.Shell;

/// <summary>Switches scenes on a control's request; the current scene is replaced.</summary>
public sealed class LoadLevel : Component
{
    public void LoadScene(int i) => SceneManager.LoadScene(i);
}
