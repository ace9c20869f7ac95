namespace Orvel;

/// <summary>Runs commands and takes them back in the order they were run (first in, first out).</summary>
public class CommandProcessor
{
    private readonly Queue<ICommand> commands;

    /// <param name="maxCount">Room made up front; more commands may be recorded.</param>
    public CommandProcessor(int maxCount) => commands = new Queue<ICommand>(maxCount);

    /// <summary>Commands recorded and not yet taken back.</summary>
    public int Count => commands.Count;

    public void Process(ICommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        commands.Enqueue(command);
        command.Execute();
    }

    /// <summary>Takes back the oldest recorded command; nothing when none is left.</summary>
    public void Undo()
    {
        if (commands.TryDequeue(out var oldest)) oldest.Undo();
    }
}
