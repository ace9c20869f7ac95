using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glidepath-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string StoreFile => Path.Combine(_folder, PreferenceStore.FileName);

    [Fact]
    public void SavedValuesComeBackExactlyFromTheSameFolder()
    {
        var pairs = new Dictionary<string, string>
        {
            ["saveKey"] = """{"LevelNumberToLoad":2,"RegDate":""}""",
            ["quote \" and \\ back"] = "line one\nline two\r\n\ttab",
            ["ünïcödé ✈"] = "日本語 \u0000 nul",
            [""] = "",
        };
        var store = PreferenceStore.Open(_folder); // the folder does not exist yet
        foreach (var (k, v) in pairs) store.SetString(k, v);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var reopened = PreferenceStore.Open(_folder);
        Assert.Equal(pairs.Count, reopened.Count);
        foreach (var (k, v) in pairs) Assert.Equal(v, reopened.GetString(k));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("fallback", reopened.GetString("gone", "fallback"));
    }

    [Fact]
    public void SaveInterruptedBeforeTheRenameLeavesThePreviousFileIntact()
    {
        var store = PreferenceStore.Open(_folder);
        store.SetString("saveKey", "old");
        store.Save();
        string before = File.ReadAllText(StoreFile);

        store.SetString("saveKey", "new");
        store.BeforeReplace = temp =>
        {
            Assert.Contains("new", File.ReadAllText(temp)); // the new text is complete on disk before the swap
            throw new IOException("power cut");
        };
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllText(StoreFile));
        Assert.Equal("old", PreferenceStore.Open(_folder).GetString("saveKey"));
        Assert.Equal([StoreFile], Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("{\"saveKey\": \"tru")]
    [InlineData("[\"not\", \"an object\"]")]
    [InlineData("{\"saveKey\": 5}")]
    public void DamagedFileIsSetAsideAndReportedNeverOverwritten(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StoreFile, damaged);
        using var log = Log.Capture();

        var store = PreferenceStore.Open(_folder);
        Assert.Equal(0, store.Count);
        string aside = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains(StoreFile, error);
        Assert.Contains(aside, error);

        store.SetString("saveKey", "fresh");
        store.Save();
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal("fresh", PreferenceStore.Open(_folder).GetString("saveKey"));
    }

    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, "", "/xdg", "/xdg/glidepath")]
    [InlineData(null, null, "relative/xdg", "/home/pilot/.local/share/glidepath")]
    [InlineData(null, null, null, "/home/pilot/.local/share/glidepath")]
    public void DataFolderPrefersCommandLineThenEnvironmentThenXdg(string? cli, string? env, string? xdg, string expected)
    {
        string? Environment(string name) => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Resolve(cli, Environment, "/home/pilot"));
    }

    [Fact]
    public void PrefsFacadeUsesTheStoreTheHostSet()
    {
        var store = PreferenceStore.InMemory();
        Prefs.Store = store;
        Prefs.SetString("saveKey", "{}");
        Assert.True(Prefs.HasKey("saveKey"));
        Assert.Equal("{}", store.GetString("saveKey"));
        Prefs.Save(); // an in-memory store writes nothing
    }
}
