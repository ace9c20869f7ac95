namespace Glidepath.Engine;

/// <summary>What stands at a path, told without opening it: a named pipe or a device blocks or never ends when opened.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Pipe,
    Device,
    Socket,
}
