using System.Collections;
using Engine.Core;
using PointerInput = Engine.Input.Input;

namespace Framework.Splash;

/// <summary>
/// Plays its steps one after the other over the scene, once per run, then removes its node.
/// A held pointer speeds the playing step out.
/// </summary>
public sealed class Splash : Component
{
    /// <summary>Whether this run has played the splash.</summary>
    public static bool played
    {
        get => Played.Value;
        set => Played.Value = value;
    }

    private static readonly EngineLocal<bool> Played = new();

    public SplashFadeInOut[] splashScreensInOrder = [];
    public int currentSplashPlaying = -1;
    public bool splashDone;

    protected override void Awake()
    {
        if (played)
        {
            DestroyImmediate(Node);
            return;
        }
        foreach (var step in splashScreensInOrder) step.Node.SetActive(false);
        StartRoutine(PlaySplash());
    }

    protected override void Update()
    {
        if (PointerInput.PointerHeld && currentSplashPlaying != -1)
            splashScreensInOrder[currentSplashPlaying].SkipSplash();
    }

    private IEnumerator PlaySplash()
    {
        for (var i = 0; i < splashScreensInOrder.Length; i++)
        {
            splashDone = false;
            var step = splashScreensInOrder[i];
            step.Node.SetActive(true);
            currentSplashPlaying = i;
            step.StartSplash(() => splashDone = true);
            yield return Wait.Until(() => splashDone);
            yield return Wait.EndOfFrame;
        }
        currentSplashPlaying = -1;
        played = true;
        DestroyImmediate(Node);
    }
}
