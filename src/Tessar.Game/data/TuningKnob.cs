namespace Tessar;

/// <summary>What kind of value a tuning knob takes.</summary>
public enum TuningKind { Float, Int, Bool }

/// <summary>One value of the configuration a tuning file may set: its name, its kind, the range a designer may
/// choose from, and how it is read from and written into a <see cref="GameConfig"/>.</summary>
public sealed class TuningKnob
{
    readonly Func<GameConfig, double> read;
    readonly Action<GameConfig, double> write;

    public TuningKnob(string name, TuningKind kind, double min, double max, Func<GameConfig, double> read, Action<GameConfig, double> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        Min = kind == TuningKind.Bool ? 0 : min;
        Max = kind == TuningKind.Bool ? 1 : max;
        this.read = read;
        this.write = write;
    }

    public string Name { get; }
    public TuningKind Kind { get; }
    public double Min { get; }
    public double Max { get; }

    /// <summary>The knob's value in <paramref name="config"/> (a bool reads as 0 or 1).</summary>
    public double Read(GameConfig config) => read(config);

    /// <summary>Sets the knob; the value has been checked against the knob's kind and range.</summary>
    public void Write(GameConfig config, double value) => write(config, value);

    /// <summary>The value as the report shows it: a float, an int or a bool.</summary>
    public object Boxed(double value) => Kind switch
    {
        TuningKind.Int => (int)value,
        TuningKind.Bool => value != 0,
        _ => (float)value,
    };
}
