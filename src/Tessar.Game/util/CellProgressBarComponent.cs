using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>A bar of cells that counts in colour layers: entry 0 of <see cref="colors"/> paints an empty cell,
/// entry k a cell filled k times; the value wraps to empty after cells × colours.</summary>
public class CellProgressBarComponent : Component
{
    static readonly string[] PresetHex =
        ["#FFFFFF", "#7395FB", "#66CD46", "#FBF27B", "#FF9355", "#D33F6A", "#CD81F0", "#6EEDEF"];

    /// <summary>The cells, in display order.</summary>
    public Image?[] ImageCells = [];
    /// <summary>Append the preset palette (white first) to <see cref="colors"/> at start.</summary>
    public bool usePresetColors = true;
    public List<Color> colors = new();
    /// <summary>The value <see cref="Test"/> shows.</summary>
    public int testNum;

    protected override void Start()
    {
        if (!usePresetColors) return;
        for (int i = 0; i < PresetHex.Length; i++) colors.Add(Color.FromHex(PresetHex[i]));
    }

    /// <summary>Shows <paramref name="num"/>. A bar without cells or without colours does nothing; a negative
    /// value shows as empty.</summary>
    public void Set(int num)
    {
        int cells = ImageCells.Length, layers = colors.Count;
        if (cells == 0 || layers == 0) return;
        int r = Math.Max(0, num) % (cells * layers);
        int q = r / cells, m = r % cells;
        for (int i = 0; i < cells; i++)
        {
            var cell = ImageCells[i];
            if (cell is null) continue;
            cell.Color = i < m ? colors[q + 1 < layers ? q + 1 : 0] : colors[q];
        }
    }

    public void Test() => Set(testNum);
}
