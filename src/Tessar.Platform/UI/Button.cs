namespace Tessar.Platform.UI;

/// <summary>Clicks when the pointer goes down and comes back up over it (or over a child of it). While held it tints
/// its target graphic with <see cref="PressedColor"/>; when not interactable it tints with
/// <see cref="DisabledColor"/> and ignores presses (still blocking what is under it).</summary>
public sealed class Button : Component
{
    internal int registrySlot = -1;

    public UiEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted on press; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer went down on this button and is still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click listeners as a press would (keyboard shortcuts, bots).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        Engine.Ui.Clicked(this);
    }

    internal Graphic? ResolvedTarget => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    internal void RefreshTint()
    {
        var target = ResolvedTarget;
        if (target is null || target.IsDestroyed) return;
        target.Tint = !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    protected internal override void OnEnable() => Engine.Ui.Register(this);

    protected internal override void OnDisable()
    {
        IsPressed = false;
        var target = ResolvedTarget;
        if (target is not null) target.Tint = Color.White;
        Engine.Ui.Unregister(this);
    }
}
