namespace Tessar;

/// <summary>Something that can be done and undone.</summary>
public interface ICommand
{
    void Execute();
    void Undo();
}

/// <summary>A first-in-first-out queue of commands: each is run as it is queued, and undo takes out the oldest.</summary>
public sealed class CommandProcessor
{
    readonly Queue<ICommand> commands;

    /// <param name="maxCount">only the queue's initial capacity</param>
    public CommandProcessor(int maxCount) { commands = new Queue<ICommand>(Math.Max(0, maxCount)); }

    public int Count => commands.Count;

    public void Process(ICommand command)
    {
        commands.Enqueue(command);
        command.Execute();
    }

    public void Undo()
    {
        if (commands.Count > 0) commands.Dequeue().Undo();
    }
}
