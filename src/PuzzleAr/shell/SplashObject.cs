using Engine.Core;

namespace Framework.Splash;

/// <summary>One step of the splash sequence: started with a completion callback, finished by destroying its node.</summary>
public abstract class SplashObject : Component
{
    public Action? finishedAction;

    public virtual void FinishSplash()
    {
        Destroy(Node);
        finishedAction?.Invoke();
    }

    public virtual void StartSplash(Action OnFinished) => finishedAction = OnFinished;

    public virtual void SkipSplash() { }
}
