using Glidepath.Engine;

namespace Glidepath.Play;

/// <summary>Starts a world that runs the game, the one way every host, tool and test does it.</summary>
public static class GameWorld
{
    /// <summary>
    /// A new world, current on this thread, with its content, store and journal in place and its first scene loaded.
    /// A template or level the game cannot play is refused (<see cref="TemplateChoiceException"/>,
    /// <see cref="LevelFileException"/>) before anything is made on disk; a world that fails to start is disposed.
    /// </summary>
    public static World Start(GameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        GameSounds.Prepare();
        var world = new World(setup.Seed) { RethrowExceptions = setup.RethrowExceptions, LogSink = setup.LogSink };
        try
        {
            if (setup.Content != null) world.Content = setup.Content;
            if (setup.Screen is { } screen)
            {
                world.Screen.Width = screen.Width;
                world.Screen.Height = screen.Height;
            }
            var scenes = setup.BuildList ?? GameContent.BuildList(world.Content);
            var fresh = setup.Template is { } template ? GameContent.FreshRecordAt(world.Content, template) : null;
            LevelLoadingSystem.LevelInstead = setup.Level ?? (setup.LevelFile == null ? null : GameContent.LevelFile(world.Content, setup.LevelFile));
            string? folder = setup.DataFolder == null ? null : DataFolder.Prepare(setup.DataFolder);
            var store = setup.Store ?? fresh ?? (folder != null ? PreferenceStore.Open(folder) : PreferenceStore.InMemory());
            if (setup.WriteBehind) store.WriteBehind = true; // a save must not hold up the frame that asks for it
            world.Store = store;
            if (folder != null) EventJournal.UseDataFolder(folder);
            world.Scenes.SetBuildList(scenes);
            world.Scenes.LoadSceneNow(setup.StartScene);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }
}
