namespace Snippets.Tutorial;

/// <summary>Base of every tutorial step: what happens when it begins, what it checks each frame and what happens
/// when it completes. A step ends itself by calling <see cref="Complete"/>.</summary>
public abstract class TutorialStep
{
    /// <summary>Raised by <see cref="Complete"/>; the runtime listens while the step runs.</summary>
    public event Action? CompleteEvent;

    /// <summary>The runtime that began this step.</summary>
    protected TutorialSystem? system;

    public abstract void OnUpdate();
    public abstract void OnBegin();
    public abstract void OnComplete();

    public virtual void Begin(TutorialSystem system)
    {
        this.system = system;
        Log(true);
        OnBegin();
    }

    public virtual void Complete()
    {
        Log(false);
        OnComplete();
        CompleteEvent?.Invoke();
    }

    public void Log(bool begins) =>
        Tessar.Platform.Log.Info("Tutorial step " + GetType().Name + (begins ? " begins" : " completed"));
}
