/*
 * Checks the order of work inside one World.Step by letting callbacks write to the shared static
 * Journal and comparing the whole list. Probe logs its behaviour callbacks and a routine, while
 * GameModule logs the phase hooks of a world module. The two order tests step one frame to get the
 * first starts out of the way, clear the Journal, and compare what the second frame writes. The
 * last test follows World.PendingStarts instead, using Recorder behaviours that are switched off
 * and on.
 */
using System.Collections;
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

public class FrameOrderTests : WorldTest
{
    private sealed class Probe : Behaviour, ITriggerHandler
    {
        private void Note(string what) => Journal.Add($"{Name}.{what}");

        protected override void Start()
        {
            Note("Start");
            StartRoutine(Steps());
        }

        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        public void OnTriggerStay(Collider other) => Note("TriggerStay");

        /// <summary>
        /// The first pass stops at the yield inside StartRoutine, so "routine" is written from the
        /// frame after Start onwards. That is why "late", which starts in the measured frame, has
        /// no routine entry there.
        /// </summary>
        private IEnumerator Steps()
        {
            while (true)
            {
                yield return null;
                Note("routine");
            }
        }
    }

    [Fact]
    public void TheInterfaceReadsThePointerFirstThenFixedStepsAndContactsThenStartsUpdatesRoutinesAndBothTweenLibraries()
    {
        World.Screen.Width = 1080;
        World.Screen.Height = 1920;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var buttonObject = new GameObject("Button");
        buttonObject.Transform.SetParent(canvas.Transform, false);
        buttonObject.AddComponent<RectLayout>().sizeDelta = new Vector2(400, 200);
        buttonObject.AddComponent<Button>().onClick.AddListener(() => Journal.Add("click"));

        var probe = new GameObject("probe");
        // Neither sphere is given a position, so the two overlap and the probe gets a trigger stay
        // with the fixed step.
        probe.AddComponent<SphereCollider>().isTrigger = true;
        probe.AddComponent<Probe>();
        new GameObject("rock").AddComponent<SphereCollider>();
        // The point is half of 1080 by 1920, over the button. The press belongs to this frame and
        // the release to the next, so the click lands in the measured frame.
        World.Input.SetPointerPosition(new Vector2(540, 960));
        World.Input.SetPointerButton(PointerButton.Primary, true);
        Frame(0.021f);

        new GameObject("late").AddComponent<Probe>();
        probe.Transform.TweenPositionY(1f, 1f).OnUpdate(() => Journal.Add("tween"));
        // With 0 as the last argument the motion completes in the next frame, so its callback can
        // be ordered against the tween's.
        Motion.RotateX(probe.Transform, 10f, 0f).SetOnComplete(() => Journal.Add("motion"));
        World.Input.SetPointerButton(PointerButton.Primary, false);
        Journal.Clear();
        Frame(0.021f);

        // "late" has no FixedUpdate entry because its Start comes only after the fixed steps of
        // its first frame.
        Assert.Equal(
        [
            "click",
            "probe.FixedUpdate", "probe.TriggerStay",
            "late.Start",
            "probe.Update", "late.Update",
            "probe.routine",
            "tween", "motion",
            "probe.LateUpdate", "late.LateUpdate",
        ], Journal);
    }

    /// <summary>A module of the kind a game adds: the world's frame table does not name it.</summary>
    private class GameModule : WorldModule
    {
        /// <summary>
        /// The runtime type gives the label, so the hooks inherited by Later log under its own
        /// name.
        /// </summary>
        private string Label => GetType().Name;
        protected internal override void EarlyUpdate() => Journal.Add(Label + ".early");
        protected internal override void FixedStep() => Journal.Add(Label + ".fixed");
        protected internal override void Update() => Journal.Add(Label + ".update");
        protected internal override void LateUpdate() => Journal.Add(Label + ".late");
    }

    private sealed class Later : GameModule;

    private sealed class Quiet : WorldModule;

    [Fact]
    public void ModulesTheTableDoesNotNameRunAfterTheBehavioursOfEachPhaseTheyHookInTheOrderTheyWereMade()
    {
        new GameObject("probe").AddComponent<Probe>();
        // Later is made before its base class, so the expected order can only come from creation.
        // Asking for GameModule afterwards still makes a second module, although a Later already
        // is one.
        World.Module<Later>();
        World.Module<GameModule>();
        World.Module<Quiet>();
        Frame(0.021f);
        Journal.Clear();
        Frame(0.021f);
        Journal.RemoveAll(e => e.EndsWith(".routine"));
        Assert.Equal(
        [
            "Later.early", "GameModule.early",
            "probe.FixedUpdate", "Later.fixed", "GameModule.fixed",
            "probe.Update", "Later.update", "GameModule.update",
            "probe.LateUpdate", "Later.late", "GameModule.late",
        ], Journal);
    }

    [Fact]
    public void BehavioursOnInactiveOrDisabledObjectsDoNotWaitForAStartUntilTheyAreSwitchedOn()
    {
        var sleeper = World.Build(() =>
        {
            var o = new GameObject("sleeper");
            o.AddComponent<Recorder>();
            o.SetActive(false);
            return o;
        });
        // Unlike the sleeper, this one is active when its component is added and is switched off
        // afterwards, so it must leave the pending count again.
        var dozer = new GameObject("dozer").AddComponent<Recorder>();
        dozer.GameObject.SetActive(false);
        var quiet = new GameObject("quiet").AddComponent<Recorder>();
        quiet.Enabled = false;
        Assert.Equal(0, World.PendingStarts);
        for (int i = 0; i < 3; i++) Frame();
        Assert.DoesNotContain(Journal, e => e.EndsWith(".Start"));

        sleeper.SetActive(true);
        quiet.Enabled = true;
        // Only the sleeper and "quiet" were switched on; the dozer stays inactive and is not
        // counted.
        Assert.Equal(2, World.PendingStarts);
        Frame();
        Assert.Equal(0, World.PendingStarts);
        Assert.Equal(["sleeper.Start", "quiet.Start"], Entries("Start"));
    }
}
