using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Shell;

/// <summary>Shows the app's version in a label.</summary>
public sealed class Version : Component
{
    public Text? versionText;

    protected override void Start()
    {
        if (versionText != null) versionText.Content = Program.Version;
    }
}
