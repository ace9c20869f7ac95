/*
 * Declares the contract a game state's screen implements: refresh, open, close.
 */
namespace Orvel;

public interface IUIElement
{
    void Refresh();
}

public interface IUIScreen : IUIElement
{
    EGamestate Type { get; }
    void Open();
    void Close();
}
