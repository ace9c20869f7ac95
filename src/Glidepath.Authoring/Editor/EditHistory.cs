namespace Glidepath.Authoring.Editor;

/// <summary>One change to the open file, done already, that can be taken back and made again.</summary>
public sealed class Edit(string name, Action undo, Action redo, bool structural = false)
{
    /// <summary>What the designer did, as the status line names it ("move 3 objects").</summary>
    public string Name { get; } = name;

    /// <summary>Objects came or went, not only values.</summary>
    public bool Structural { get; } = structural;

    public void Undo() => undo();

    public void Redo() => redo();
}

/// <summary>
/// Every edit since the file was opened, without limit: undo walks back, redo forward, and a new edit drops what was
/// undone. Knows whether the file as it stands is the one last saved.
/// </summary>
public sealed class EditHistory
{
    private readonly List<Edit> _edits = new();
    private int _position;
    private int _saved;

    /// <summary>Bumped by every change, undo and redo included.</summary>
    public int Version { get; private set; }

    public int Count => _position;

    public bool CanUndo => _position > 0;

    public bool CanRedo => _position < _edits.Count;

    /// <summary>The file differs from the one last saved or read.</summary>
    public bool Dirty => _position != _saved;

    public string? NextUndo => CanUndo ? _edits[_position - 1].Name : null;

    public string? NextRedo => CanRedo ? _edits[_position].Name : null;

    /// <summary>Records an edit that has just been made.</summary>
    public void Done(Edit edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        if (_position < _edits.Count)
        {
            _edits.RemoveRange(_position, _edits.Count - _position);
            if (_saved > _position) _saved = -1; // the saved state was undone and is gone for good
        }
        _edits.Add(edit);
        _position++;
        Version++;
    }

    public Edit? Undo()
    {
        if (!CanUndo) return null;
        var edit = _edits[--_position];
        edit.Undo();
        Version++;
        return edit;
    }

    public Edit? Redo()
    {
        if (!CanRedo) return null;
        var edit = _edits[_position++];
        edit.Redo();
        Version++;
        return edit;
    }

    public void MarkSaved() => _saved = _position;

    /// <summary>Forgets everything (the file was read again from disk).</summary>
    public void Clear()
    {
        _edits.Clear();
        _position = 0;
        _saved = 0;
        Version++;
    }
}
