namespace Glidepath.Play;

/// <summary>The level template asked for on the command line is not one the game has; the message is for the user.</summary>
public sealed class TemplateChoiceException(string message) : Exception(message);
