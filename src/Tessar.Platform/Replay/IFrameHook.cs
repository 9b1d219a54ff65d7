namespace Tessar.Platform.Replay;

/// <summary>Sits around each engine frame of a loop (headless or in a window): sees or sets what the frame runs with
/// just before it, and looks at the result just after it.</summary>
public interface IFrameHook
{
    /// <summary>Called just before <see cref="Engine.Frame"/> with the step length the loop measured; returns the
    /// step length to run the frame with.</summary>
    float BeforeFrame(Engine engine, float delta);

    /// <summary>Called just after the frame; false stops the loop.</summary>
    bool AfterFrame(Engine engine);
}
