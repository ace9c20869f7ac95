/*
 * Starts the social SDK from a component in a scene and checks its journal entries and how it ties
 * the time scale to the window's focus. StartSdk must run before a focus change for the SDK to
 * react to it; the tests then drive World.Screen.SetFocus and read Time.TimeScale.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;

namespace Glidepath.Game.Tests.Services;

public class SocialSdkTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void StartSdk()
    {
        _f.Scene(() => new GameObject("Social").AddComponent<SocialSdkSingleton>());
        _f.Frame();
    }

    [Fact]
    public void TheSdkStartsOnceAndReportsTheActivation()
    {
        StartSdk();
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(["init sdk", "activation app"], Journal.Entries().Where(e => e.Service == "social").Select(e => $"{e.Kind} {e.Name}"));
    }

    [Fact]
    public void LosingTheWindowStopsTimeAndComingBackRestartsItWhateverScaleWasSetBefore()
    {
        StartSdk();
        // A scale other than 1 shows that regaining focus sets 1 and does not bring back the
        // earlier value.
        Time.TimeScale = 0.5f;
        _f.World.Screen.SetFocus(false); // as the window host reports a lost focus or a minimised window
        Assert.Equal(0f, Time.TimeScale);
        _f.World.Screen.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AJournalThatCannotBeWrittenLeavesTheSdkFollowingTheWindowSoALostFocusStillStopsTime()
    {
        // A directory at the journal's own path makes the write fail, and it is tried before
        // StartSdk so that the SDK starts with the journal already off.
        string folderInTheWay = Path.Combine(_f.DataDir, "events.jsonl");
        Directory.CreateDirectory(folderInTheWay);
        EventJournal.Path = folderInTheWay;
        EventJournal.Write("game", "init", "client"); // the journal finds it cannot write and turns off

        StartSdk();
        Assert.True(SocialSdk.IsInitialized);
        Assert.False(_f.Log.Contains(LogLevel.Error, "The social SDK failed to initialise"));
        _f.World.Screen.SetFocus(false);
        Assert.Equal(0f, Time.TimeScale);
        _f.World.Screen.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
    }
}
