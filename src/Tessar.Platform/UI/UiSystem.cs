namespace Tessar.Platform.UI;

/// <summary>Routes the pointer to UI buttons and answers pointer-over-UI (placeholder).</summary>
public sealed partial class UiSystem
{
    internal UiSystem(Engine engine) { Engine = engine; }
    public Engine Engine { get; }
    internal void ProcessPointer() { }
}
