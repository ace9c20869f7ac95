namespace Orvel;

/// <summary>An action that can be carried out and taken back.</summary>
public interface ICommand
{
    void Execute();
    void Undo();
}
