using Tessar.Platform;

namespace Tessar;

/// <summary>One start-up step; the root object runs every installer once, lowest order first.</summary>
public interface IInstaller
{
    int Order { get; }
    void Process();
}

/// <summary>Base of the scene's installers.</summary>
public abstract class Installer : Component, IInstaller
{
    public abstract int Order { get; }
    public abstract void Process();

    /// <summary>The root object the installer works for; installers run only inside its start sequence.</summary>
    protected Bootstrap Root =>
        Bootstrap.In(Engine) ?? throw new InvalidOperationException("an installer ran without a Bootstrap in the scene");
}
