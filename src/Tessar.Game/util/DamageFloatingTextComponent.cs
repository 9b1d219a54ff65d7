using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Holds the label of a floating damage number; the damage system clones it and fills the label in.</summary>
public class DamageFloatingTextComponent : Component
{
    public Text? text;
}
