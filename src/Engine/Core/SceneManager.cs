namespace Glidepath.Engine;

/// <summary>One entry of the build list: something that fills the world with a scene's objects.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Creates the scene's objects. Called inside a build, so no callbacks run until it returns.</summary>
    void Build(World world);
}

/// <summary>A scene built by code.</summary>
public sealed class CodeScene(string name, Action<World> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Build(World world) => build(world);
}

/// <summary>The build list and scene loading by build index, carried out at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<ISceneSource> _buildList = new();
    private int _pending = -1;

    internal SceneManager(World world) => _world = world;

    public IReadOnlyList<ISceneSource> BuildList => _buildList;

    /// <summary>The build index of the scene loaded last, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string? ActiveSceneName => ActiveSceneIndex < 0 ? null : _buildList[ActiveSceneIndex].Name;

    public bool LoadPending => _pending >= 0;

    public void SetBuildList(IEnumerable<ISceneSource> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public void Add(ISceneSource scene) => _buildList.Add(scene);

    /// <summary>Asks for the scene at this build index; the old scene goes at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pending = buildIndex;
    }

    /// <summary>Loads at once (used by the host before the first frame, and by tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pending = -1;
        _world.UnloadScene();
        ActiveSceneIndex = buildIndex;
        _world.BuildScene(_buildList[buildIndex]);
    }

    internal void ProcessPending()
    {
        if (_pending < 0) return;
        int index = _pending;
        LoadSceneNow(index);
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list holds {_buildList.Count} scene(s)");
    }
}

/// <summary>Scene loading for game code.</summary>
public static class Scenes
{
    public static void Load(int buildIndex) => World.Current.Scenes.LoadScene(buildIndex);
    public static int ActiveIndex => World.Current.Scenes.ActiveSceneIndex;
}
