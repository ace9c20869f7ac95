/*
 * Drives an animator frame by frame in a test world and checks its state, its parameters and the
 * pose its clips give the object. A test builds a controller in code, or loads one from JSON, puts
 * it on a "person" object through Make, then calls the inherited Frame to advance time. Parameters
 * set between frames take effect in the next one, so the order of setter, Frame and assertion
 * matters. Mistakes are checked at two points: a controller built in code fails in its first
 * frame, while one in a file already fails on loading.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Core;

namespace Glidepath.Engine.Tests.Animation;

public class AnimatorTests : WorldTest
{
    /// <summary>
    /// The JSON texts below name this type as "$type": "ClearBool" and its field as "boolName", so
    /// renaming either one here means changing those texts too.
    /// </summary>
    public sealed class ClearBool : StateBehaviour
    {
        public string boolName = "";
        /// <summary>
        /// Gets one item for each entry, so a test can tell a single entry from a repeated one,
        /// which the current state alone would not show.
        /// </summary>
        public readonly List<string> Entered = new();

        /// <summary>
        /// Relies on CurrentStateName already naming the state being entered, not the one being
        /// left: entering "Halted" records "Halted".
        /// </summary>
        public override void OnStateEnter(Animator animator)
        {
            Entered.Add(animator.CurrentStateName!);
            animator.SetBool(boolName, false);
        }
    }

    private static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If) =>
        new() { parameter = parameter, mode = mode };

    /// <summary>
    /// Leaves exitTime at its default, so a transition that waits for time is written out with an
    /// initializer instead.
    /// </summary>
    private static AnimatorTransition To(string state, params AnimatorCondition[] conditions) =>
        new() { to = state, conditions = conditions.ToList() };

    /// <summary>
    /// Builds a new controller on each call, so a test may spoil its copy without touching
    /// another's. BadControllers reaches into it by index (states 0 Idle, 1 Shake, 2 Sit), so
    /// reordering the lists changes which mistake a row makes. Shake leaves by time alone, and Sit
    /// has no transitions of its own.
    /// </summary>
    private static AnimatorController Passenger() => new()
    {
        entryState = "Idle",
        parameters =
        {
            new() { name = "Shake", kind = AnimatorParameterKind.Trigger },
            new() { name = "Sit", kind = AnimatorParameterKind.Trigger },
        },
        states =
        {
            new() { name = "Idle", transitions = { To("Shake", When("Shake")) } },
            new()
            {
                name = "Shake",
                clip = new() { kind = AnimationClipKind.Shake, amplitude = 0.1f, frequency = 7f, length = 0.5f },
                transitions = { new() { to = "Idle", exitTime = 0.5f } },
            },
            new() { name = "Sit", clip = new() { kind = AnimationClipKind.Sit, amplitude = 0.3f, angle = 10f, length = 0.25f } },
        },
        anyStateTransitions = { To("Sit", When("Sit")) },
    };

    /// <summary>
    /// Assigning the controller does not check it: the tests of bad controllers call this without
    /// an exception and expect the failure from the Frame that follows. The position is set before
    /// any frame runs, so it is the rest pose that clips move away from.
    /// </summary>
    private Animator Make(AnimatorController controller, Vector3 position)
    {
        var go = new GameObject("person");
        go.Transform.LocalPosition = position;
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because adding a clip's offset and taking it
    /// off again may leave a rounding error in the floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void TriggersAreUsedUpByTheTransitionThatTestsThem()
    {
        var rest = new Vector3(1, 2, 3);
        var animator = Make(Passenger(), rest);
        // The first frame enters the entry state; with no trigger set, the animator stays there.
        Frame(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Shake");
        Frame(0.1f);
        Assert.Equal("Shake", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("Shake"));
        Frame(0.1f);
        Assert.NotEqual(rest, animator.Transform.LocalPosition); // shaking

        for (int i = 0; i < 5; i++) Frame(0.1f); // the shake plays out and returns to idle by itself
        Assert.Equal("Idle", animator.CurrentStateName);
        // The shake must leave nothing behind. Six frames of 0.1 have passed since Shake was
        // entered, 0.6 in all, which is beyond the clip's length of 0.5.
        AssertNear(rest, animator.Transform.LocalPosition);

        animator.SetTrigger("Sit");
        Frame(0.1f);
        Assert.Equal("Sit", animator.CurrentStateName);
        animator.SetTrigger("Shake"); // no way out of Sit tests it: it stays set
        for (int i = 0; i < 3; i++) Frame(0.1f);
        Assert.True(animator.GetTrigger("Shake"));
        Assert.Equal("Sit", animator.CurrentStateName);
        // Three frames add up to 0.3, longer than the clip's 0.25, so the pose is complete and
        // held: Y is 2 - 0.3 = 1.7, with the full 10 degrees about X.
        Assert.Equal(rest.Y - 0.3f, animator.Transform.LocalPosition.Y, 5);
        Assert.Equal(10f, animator.Transform.LocalEulerAngles.X, 3);

        animator.ResetTrigger("Shake");
        Assert.False(animator.GetTrigger("Shake"));
    }

    [Fact]
    public void BoolTransitionsAndAStateBehaviourThatClearsTheBoolOnEntry()
    {
        // Kept in a local so that its record of entries can be read after the controller has run.
        var halt = new ClearBool { boolName = "Walk" };
        // Idle and Walk follow the bool in both directions. Without the behaviour on Halted, Walk
        // would still be true when Halted times out into Idle, and the walk would start again.
        var controller = new AnimatorController
        {
            entryState = "Idle",
            parameters = { new() { name = "Walk" }, new() { name = "Halt", kind = AnimatorParameterKind.Trigger } },
            states =
            {
                new() { name = "Idle", transitions = { To("Walk", When("Walk")) } },
                new()
                {
                    name = "Walk",
                    clip = new() { kind = AnimationClipKind.Walk, amplitude = 0.2f, angle = 4f, frequency = 1.5f },
                    transitions = { To("Idle", When("Walk", AnimatorConditionMode.IfNot)), To("Halted", When("Halt")) },
                },
                new() { name = "Halted", behaviours = { halt }, transitions = { new() { to = "Idle", exitTime = 0.2f } } },
            },
        };
        var animator = Make(controller, Vector3.Zero);
        animator.SetBool("Walk", true); // before the first frame, as a walker does when it is created
        Frame(0.1f);
        Assert.Equal("Walk", animator.CurrentStateName);

        // The walker's own script moves it forward; the walk clip rides on top of that.
        for (int i = 0; i < 4; i++)
        {
            animator.Transform.LocalPosition += new Vector3(0, 0, 1);
            Frame(0.1f);
        }
        // Four moves of 1 give exactly 4, so the clip's offset is neither lost from nor added into
        // the position the script builds up.
        Assert.Equal(4f, animator.Transform.LocalPosition.Z, 5);
        // The script moves only along Z, so any height here comes from the walk clip.
        Assert.True(animator.Transform.LocalPosition.Y > 0.05f);

        // Walk's first transition needs the bool to be false. It is still true here, so the second
        // one, on Halt, is taken.
        animator.SetTrigger("Halt");
        Frame(0.1f);
        Assert.Equal("Halted", animator.CurrentStateName);
        Assert.Equal(new[] { "Halted" }, halt.Entered);
        Assert.False(animator.GetBool("Walk"));
        AssertNear(new Vector3(0, 0, 4), animator.Transform.LocalPosition); // back to where the script put it

        // Five frames, 0.5 in all, outlast the exit time of 0.2 and leave some frames in Idle,
        // where a bool still set would have started the walk again.
        for (int i = 0; i < 5; i++) Frame(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName); // and it does not walk again
        Assert.Single(halt.Entered);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with the change that spoils a fresh
    /// Passenger. Renaming state 2 also leaves the any-state transition pointing at a missing
    /// "Sit", yet the message must speak of the duplicate. In the last row the transition has no
    /// conditions, so with an exit time of 0 nothing would hold it back.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>> BadControllers => new()
    {
        { "entryState 'Nowhere'", c => c.entryState = "Nowhere" },
        { "state 'Idle', transitions[0]: 'to' names no state ('Shak')", c => c.states[0].transitions[0].to = "Shak" },
        { "anyStateTransitions[0], conditions[0]: 'parameter' names no parameter ('Sat')", c => c.anyStateTransitions[0].conditions[0].parameter = "Sat" },
        { "trigger 'Sit' can only be tested with If", c => c.anyStateTransitions[0].conditions[0].mode = AnimatorConditionMode.IfNot },
        { "state 'Shake' is declared twice", c => c.states[2].name = "Shake" },
        { "would always fire", c => c.states[1].transitions[0].exitTime = 0 },
    };

    /// <summary>
    /// The exception reaches the test through Frame, and its message must hold both "person", the
    /// name Make gives the object, and the row's fragment, so that a reader can find the object as
    /// well as the field.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadControllers))]
    public void ControllerMistakesAreNamedWithTheObjectAndTheField(string expected, Action<AnimatorController> spoil)
    {
        var controller = Passenger();
        spoil(controller);
        var animator = Make(controller, Vector3.Zero);
        var e = Assert.Throws<InvalidOperationException>(() => Frame(0.1f));
        Assert.Contains("person", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AControllerThatFailsItsCheckIsReportedOnceNotEveryFrame()
    {
        var controller = Passenger();
        controller.entryState = "Nowhere";
        var animator = Make(controller, Vector3.Zero);
        // With rethrowing off, the failure goes to the log instead of ending the first Frame, so
        // the later frames can run and show whether it is repeated.
        World.RethrowExceptions = false;
        using var log = Log.Capture();
        for (int i = 0; i < 30; i++) Frame(0.1f);
        Assert.Contains("entryState 'Nowhere'", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Null(animator.CurrentStateName);

        // A controller put right is taken up.
        var fixedController = Passenger();
        // Recovery is shown by assigning another controller object, not by mending the rejected
        // one in place.
        animator.controller = fixedController;
        Frame(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// A row holds the text to take out of WalkerFile, the text to put there and the field the
    /// error must name. The first text must match WalkerFile character for character, spaces
    /// included.
    /// </summary>
    public static TheoryData<string, string, string> BadControllerFiles => new()
    {
        // A mistake in a controller's file fails the file when it loads, naming the field.
        { "\"entryState\": \"Idle\",", "", "AnimatorController.entryState" },
        { "\"to\": \"Walk\"", "\"to\": \"../..\"", "states[0].transitions[0].to" },
        { "\"parameter\": \"Sit\", \"mode\": \"If\"", "\"parameter\": \"Sit\", \"mode\": \"IfNot\"", "states[1].transitions[0].conditions[0].mode" },
    };

    /// <summary>
    /// Valid as it stands, so the replacement a row makes is the only mistake in the file.
    /// </summary>
    private const string WalkerFile = """
        {
          "$type": "AnimatorController",
          "entryState": "Idle",
          "parameters": [ { "name": "Walk", "kind": "Bool" }, { "name": "Sit", "kind": "Trigger" } ],
          "states": [
            { "name": "Idle", "transitions": [ { "to": "Walk", "conditions": [ { "parameter": "Walk" } ] } ] },
            { "name": "Walk", "clip": { "kind": "Walk", "amplitude": 0.1, "frequency": 2 },
              "transitions": [ { "to": "Sit", "conditions": [ { "parameter": "Sit", "mode": "If" } ] } ] },
            { "name": "Sit", "clip": { "kind": "Sit" }, "behaviours": [ { "$type": "ClearBool", "boolName": "Walk" } ] }
          ]
        }
        """;

    [Theory]
    [MemberData(nameof(BadControllerFiles))]
    public void AControllerFileWithAMistakeFailsWhenItLoads(string taken, string put, string field)
    {
        var root = Directory.CreateTempSubdirectory("glidepath-animator-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "config"));
            // If the text were not found, Replace would change nothing and the file would load
            // without error; this check points to the stale row instead.
            Assert.Contains(taken, WalkerFile);
            File.WriteAllText(Path.Combine(root, "config", "Walker.json"), WalkerFile.Replace(taken, put));
            var e = Assert.Throws<ContentException>(() => new ContentLibrary(root).LoadConfig<AnimatorController>("config/Walker"));
            // The error gives the path relative to the content root, with the extension that the
            // LoadConfig call leaves out.
            Assert.Equal(("config/Walker.json", field), (e.File, e.Field));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Passenger declares no "Walk", and its "Sit" is a trigger. SetBool itself must throw, before
    /// any frame has run.
    /// </summary>
    [Theory]
    [InlineData("Walk", "no parameter 'Walk'")]
    [InlineData("Sit", "parameter 'Sit' is a Trigger, not a Bool")]
    public void UnknownOrMismatchedParametersAreLoud(string name, string expected)
    {
        var animator = Make(Passenger(), Vector3.Zero);
        var e = Assert.Throws<ArgumentException>(() => animator.SetBool(name, true));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Reaching Sit shows that states, conditions and the trigger were bound from the file. The
    /// cleared bool shows that the behaviour was created from its "$type" with boolName filled in,
    /// since nothing else here sets Walk to false.
    /// </summary>
    [Fact]
    public void ControllerBindsFromContentWithItsStateBehaviours()
    {
        var root = Path.Combine(Path.GetTempPath(), "glidepath-animator-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "config"));
        try
        {
            File.WriteAllText(Path.Combine(root, "config", "Walker.json"), """
                {
                  "$type": "AnimatorController",
                  "entryState": "Idle",
                  "parameters": [ { "name": "Walk", "kind": "Bool" }, { "name": "Sit", "kind": "Trigger" } ],
                  "states": [
                    { "name": "Idle", "transitions": [ { "to": "Walk", "conditions": [ { "parameter": "Walk" } ] } ] },
                    { "name": "Walk", "clip": { "kind": "Walk", "amplitude": 0.1, "frequency": 2 },
                      "transitions": [ { "to": "Sit", "conditions": [ { "parameter": "Sit", "mode": "If" } ] } ] },
                    { "name": "Sit", "clip": { "kind": "Sit" }, "behaviours": [ { "$type": "ClearBool", "boolName": "Walk" } ] }
                  ]
                }
                """);
            var controller = new ContentLibrary(root).LoadConfig<AnimatorController>("config/Walker");
            var animator = Make(controller, Vector3.Zero);
            animator.SetBool("Walk", true);
            // One frame is enough to enter Idle and pass on to Walk, because the bool is already
            // set. Only from Walk does the Sit trigger lead anywhere in this controller.
            Frame(0.1f);
            animator.SetTrigger("Sit");
            Frame(0.1f);
            Assert.Equal("Sit", animator.CurrentStateName);
            Assert.False(animator.GetBool("Walk"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
