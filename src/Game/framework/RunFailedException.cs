namespace Orvel;

/// <summary>
/// Thrown by a system while its state starts when the run cannot be played at all (its level does not load, say):
/// the entry object ends the run, says why, and goes back to the menu instead of leaving an empty flight.
/// </summary>
public sealed class RunFailedException(string message, Exception? inner = null) : Exception(message, inner);
