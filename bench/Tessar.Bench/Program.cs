namespace Tessar.Bench;

/// <summary>A benchmark scenario, found by reflection: any class with a parameterless constructor.</summary>
public interface IScenario
{
    /// <summary>The name given on the command line ("frame", "physics", "drive").</summary>
    string Name { get; }
    /// <summary>Runs, prints a table, then prints one JSON line last. Returns the exit code.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var scenarios = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IScenario).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name)
            .ToList();
        string names = string.Join(", ", scenarios.Select(s => s.Name));
        if (args.Length == 0)
        {
            Console.Error.WriteLine($"usage: Tessar.Bench <scenario> [options]; scenarios: {names}");
            return 2;
        }
        var scenario = scenarios.FirstOrDefault(s => s.Name == args[0]);
        if (scenario is null)
        {
            Console.Error.WriteLine($"unknown scenario '{args[0]}'; scenarios: {names}");
            return 2;
        }
        return scenario.Run(args[1..]);
    }
}
