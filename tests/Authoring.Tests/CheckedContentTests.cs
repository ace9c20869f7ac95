/*
 * Damages a copy of the shipped content by text replacement and expects check to refuse it with a
 * message naming the fault. Slips holds the damage as data; CheckRefusesWhatPlayWouldFailOn
 * applies it to one file and then checks the same file or another that depends on it.
 * TheShippedFilesPassAsTheyAre is the counterpart, showing that the undamaged copy passes, so a
 * refusal comes from the damage. Both work on the folder in _root, made anew for each case and
 * deleted by Dispose.
 */
using Glidepath.Authoring;
using Glidepath.Engine;
using Tool = Glidepath.Authoring.Program;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// Slips in shipped files that once passed check and failed in play (an error logged every frame, an exception when a
/// part woke, a game left on its start-up scene): check now refuses each, naming the file, the object and the field.
/// </summary>
public sealed class CheckedContentTests : IDisposable
{
    /// <summary>
    /// The damage is written to disk, so it must go to a copy: the shipped files stay as they are
    /// and one case cannot spoil the next.
    /// </summary>
    private readonly string _root = ContentFuzzer.CopyOf(ContentLibrary.FindRoot(AppContext.BaseDirectory));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The texts taken out must match the shipped files to the letter, spaces included, so
    /// reformatting or editing those files can mean changing rows here. The file checked differs
    /// from the one damaged where the fault only shows in a user of it: with 'Walk' renamed to
    /// 'Stroll' throughout Gait.json, it is Cow.json that is refused, for asking for a parameter
    /// that is gone.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Slips => new()
    {
        // file damaged, texts taken out, texts put in (each '|' apart, every occurrence), file checked, what the error names
        { "config/Animals/Gait.json", "\"entryState\": \"Standing\",", "", "config/Animals/Gait.json", "field 'AnimatorController.entryState': is missing" },
        { "config/Passenger.json", "{ \"to\": \"Shaking\"", "{ \"to\": \"../..\"", "config/Passenger.json", "field 'states[0].transitions[0].to': state 'Riding', transitions[0]: 'to' names no state ('../..')" },
        { "config/Animals/Gait.json", "\"m_boolName\": \"Run\"", "\"m_boolName\": \"Gallop\"", "config/Animals/Gait.json", "field 'states[1].behaviours[0]'" },
        { "resources/Props/WayTrail.json", "\"Point1\": { \"ref\": \"start\" },", "", "resources/Props/WayTrail.json", "object 'WayTrail', field 'WayTrailController.Point1': is missing" },
        { "resources/Props/WayTrail.json", "\"Point2Ypositio\": 9", "\"Point2Ypositio\": 9, \"vertexCount\": 5000", "resources/Props/WayTrail.json", "field 'WayTrailController.vertexCount': is 5000; it lies above 0 and at most 4096" },
        { "resources/Props/Effects/Confetti.json", "\"bursts\": [{ \"count\": 14 }]", "\"bursts\": null", "resources/Props/Effects/Confetti.json", "object 'Confetti/Red', field 'ParticleSystem.bursts': must be set" },
        { "resources/Props/Effects/Confetti.json", "\"maxParticles\": 16", "\"maxParticles\": 2000000000", "resources/Props/Effects/Confetti.json", "field 'ParticleSystem.maxParticles': is 2000000000; it lies from 0 to 10000" },
        { "resources/Props/Animals/Cow.json", ", \"controller\": { \"asset\": \"config/Animals/Gait\" }", "", "resources/Props/Animals/Cow.json", "object 'Cow/Animal/Body', field 'Animator.controller': is missing" },
        { "config/Animals/Gait.json", "\"name\": \"Walk\"|\"parameter\": \"Walk\"|\"m_boolName\": \"Walk\"", "\"name\": \"Stroll\"|\"parameter\": \"Stroll\"|\"m_boolName\": \"Stroll\"", "resources/Props/Animals/Cow.json", "object 'Cow/Animal', field 'AnimalController._animator': the controller 'config/Animals/Gait' has no bool parameter 'Walk'" },
        { "config/Passenger.json", "\"name\": \"Sit\"|\"parameter\": \"Sit\"", "\"name\": \"Sat\"|\"parameter\": \"Sat\"", "resources/Airplane.json", "field 'PlayerAirplaneComponent._peopleAnimators[0]'" },
        { "scenes/Game.json", "{ \"$type\": \"Canvas\", \"scaleMode\": \"ShorterSide\" }", "{ \"$type\": \"Canvas\", \"referenceResolution\": [0, 1920], \"scaleMode\": \"ShorterSide\" }", "scenes/Game.json", "object 'Canvas', field 'Canvas.referenceResolution': is <0, 1920>" },
        { "build.json", ",\n  \"scenes/Game.json\"", "", "build.json", "build.json(1,1): error: the build list names 1 scene(s); the game opens scenes up to build index 1, so it needs at least 2" },
    };

    [Theory]
    [MemberData(nameof(Slips))]
    public void CheckRefusesWhatPlayWouldFailOn(string damaged, string taken, string put, string checkedFile, string named)
    {
        string path = Path.Combine(_root, damaged);
        // Carriage returns go first because the build.json row looks for a comma followed by a
        // bare line feed, which a checkout with Windows line endings would not contain.
        string text = File.ReadAllText(path).Replace("\r", "");
        // Parts pair up by position, so both lists need the same number of them. An empty text
        // splits into one empty part, which is how a row with "" to put in simply deletes what it
        // takes out.
        var from = taken.Split('|');
        var to = put.Split('|');
        for (int i = 0; i < from.Length; i++)
        {
            // Replace does nothing when the text is absent, so this stops a row that no longer
            // fits the shipped file from testing undamaged content. Later pairs are looked for in
            // the text as the earlier ones left it.
            Assert.Contains(from[i], text);
            text = text.Replace(from[i], to[i]);
        }
        File.WriteAllText(path, text);
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(1, Tool.Check([Path.Combine(_root, checkedFile)], output, error));

        // The error has to name the file that was checked, even where the damage was done in
        // another.
        Assert.Contains(checkedFile, error.ToString());
        Assert.Contains(named, error.ToString());
    }

    [Fact]
    public void TheShippedFilesPassAsTheyAre()
    {
        // The files are checked together in one call, build.json and the scenes included.
        var files = Directory.GetFiles(_root, "*.json", SearchOption.AllDirectories);
        var error = new StringWriter();
        // The error text serves as the assertion's message, so a failure shows which shipped file
        // was refused and why.
        Assert.True(Tool.Check(files, new StringWriter(), error) == 0, error.ToString());
    }
}
