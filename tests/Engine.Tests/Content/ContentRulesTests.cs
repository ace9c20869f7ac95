/*
 * Checks the rules that content must keep beyond being well formed: declarations on fields, a
 * component's own check across fields, and limits on size, depth and object count. FixtureRuled
 * and its steps carry the declarations, and Ruled wraps a test's fields in a small object that
 * holds one. Declarations and limits are enforced while a file is parsed, whereas CheckContent
 * waits until the template is first built. Tests that need files write them below a temporary
 * root, which goes away with the test.
 */
using System.Text;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Content;

public sealed class FixtureRuledStep
{
    /// <summary>
    /// An empty string counts as unset. The default therefore does not satisfy the rule: leaving
    /// the key out is reported as missing, and writing "" as a value that must be set.
    /// </summary>
    [Required] public string label = "";
    [Range(0, 10)] public float seconds;
}

/// <summary>A component that says what it needs on its fields, and checks what no single field can say.</summary>
public sealed class FixtureRuled : Behaviour, IContentChecked
{
    /// <summary>
    /// Shared by all instances and not reset, so a test has to compare it with a reading taken
    /// beforehand.
    /// </summary>
    public static int Checks;

    [Required] public Transform? target;
    [Range(1, 100)] public int copies = 1;
    /// <summary>
    /// Zero itself is refused because the lower end is exclusive, while 5 is still allowed.
    /// </summary>
    [Range(0, 5, MinExclusive = true)] public float step = 1;
    /// <summary>
    /// A file may leave this out despite the requirement, because the default list is set, if
    /// empty; only an explicit null is refused. The limit applies to the number of steps, and each
    /// step's own declarations are checked as well.
    /// </summary>
    [Required, MaxCount(4)] public List<FixtureRuledStep> steps = new();
    /// <summary>
    /// On a string the limit counts characters: "12345678" just fits, and the 12 of "far too long"
    /// do not.
    /// </summary>
    [MaxCount(8)] public string note = "";
    public bool needsNote;

    /// <summary>
    /// Covers a rule that no single attribute can state, as note may be empty unless needsNote is
    /// set. The counter rises before the test, so a failing check is counted too.
    /// </summary>
    public void CheckContent(ContentCheck check)
    {
        Checks++;
        if (needsNote && note.Length == 0) throw check.Fail(nameof(note), "is empty, yet needsNote is set");
    }
}

/// <summary>
/// What fields declare (required, range, count), what a component checks across its fields, and the limits every file
/// keeps: each refused with an error naming the file, the object and the field, before the work the file asks for.
/// </summary>
public sealed class ContentRulesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("glidepath-rules-").FullName;
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Gives a new library per call, with nothing cached. A test that needs one template to find
    /// another, or changes the limits, has to keep the result in a variable.
    /// </summary>
    private ContentLibrary Library() => new(_root);

    private void Write(string file, string text)
    {
        string path = Path.Combine(_root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The component refers to "aim" before the child with that id appears in the text, so
    /// references can only be resolved once the whole tree has been read.
    /// </summary>
    private static string Ruled(string fields) =>
        $$"""{ "name": "Root", "components": [{ "$type": "FixtureRuled", {{fields}} }], "children": [{ "name": "Aim", "id": "aim" }] }""";

    /// <summary>
    /// Supplies the one field that has no usable default. Rows append their own fields to it, so
    /// that the fault they report is the one they introduce.
    /// </summary>
    private const string Valid = "\"target\": { \"ref\": \"aim\" }";

    /// <summary>
    /// Rows give the fields, the path of the field at fault and part of the problem. The row with
    /// five empty steps also fixes an order: every step lacks its label, yet the error is about 5
    /// items where 4 are allowed, so the count is checked first.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "\"copies\": 2", "FixtureRuled.target", "is missing" },
        { "\"target\": null", "FixtureRuled.target", "must be set" },
        { Valid + ", \"copies\": 0", "FixtureRuled.copies", "is 0; it lies from 1 to 100" },
        { Valid + ", \"copies\": 101", "FixtureRuled.copies", "is 101; it lies from 1 to 100" },
        { Valid + ", \"step\": 0", "FixtureRuled.step", "it lies above 0 and at most 5" },
        { Valid + ", \"steps\": null", "FixtureRuled.steps", "must be set" },
        { Valid + ", \"steps\": [{ \"label\": \"a\" }, null]", "FixtureRuled.steps[1]", "is empty" },
        { Valid + ", \"steps\": [{ \"seconds\": 1 }]", "FixtureRuled.steps[0].label", "is missing" },
        { Valid + ", \"steps\": [{ \"label\": \"\" }]", "FixtureRuled.steps[0].label", "must be set" },
        { Valid + ", \"steps\": [{ \"label\": \"a\", \"seconds\": 11 }]", "FixtureRuled.steps[0].seconds", "is 11" },
        { Valid + ", \"steps\": [{}, {}, {}, {}, {}]", "FixtureRuled.steps", "holds 5 items; it may hold at most 4" },
        { Valid + ", \"note\": \"far too long\"", "FixtureRuled.note", "holds 12 characters; it may hold at most 8" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AFieldThatBreaksItsDeclarationIsRefusedWhenTheFileLoads(string fields, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Library().ParseTemplate("resources/Ruled", Ruled(fields)));
        Assert.Equal(("resources/Ruled.json", "Root", field), (e.File, e.ObjectPath, e.Field));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void DeclarationsHoldAtTheirEdgesAndInsideTemplateInstances()
    {
        var library = Library();
        // Puts values on their upper edges: 100 copies, step 5, 10 seconds and a note of 8
        // characters. All of these ends are inclusive.
        var template = library.ParseTemplate("resources/Ruled", Ruled(Valid + ", \"copies\": 100, \"step\": 5, \"steps\": [{ \"label\": \"a\", \"seconds\": 10 }], \"note\": \"12345678\""));
        Assert.Equal(100, _world.Instantiate(template).GetComponent<FixtureRuled>()!.copies);

        // The template gives the required field, so an instance need not; an override may not take it away.
        Write("resources/Ruled.json", Ruled(Valid));
        library.ParseTemplate("resources/Uses", """{ "name": "Uses", "children": [{ "template": "Ruled" }] }""");
        // The override key "." addresses the root of the instance. The template is valid by
        // itself, so the error names resources/Spoils.json, where the required target is taken
        // away.
        var e = Assert.Throws<ContentException>(() => library.ParseTemplate("resources/Spoils",
            """{ "name": "Spoils", "children": [{ "template": "Ruled", "overrides": { ".": { "FixtureRuled": { "target": null } } } }] }"""));
        Assert.Equal(("resources/Spoils.json", "FixtureRuled.target"), (e.File, e.Field));
    }

    [Fact]
    public void AComponentsOwnCheckRunsOnceWhenItsFileIsFirstBuiltBeforeAnythingWakes()
    {
        var library = Library();
        var good = library.ParseTemplate("resources/Good", Ruled(Valid + ", \"needsNote\": true, \"note\": \"hi\""));
        // Read after parsing and before the first build. Two copies then raise the counter by one,
        // so the check belongs to the template and is not repeated per copy.
        int before = FixtureRuled.Checks;
        _world.Instantiate(good);
        _world.Instantiate(good);
        Assert.Equal(before + 1, FixtureRuled.Checks);

        // Parsing accepts the missing note, and the error comes from Instantiate, which shows that
        // this check runs at the first build and not at load.
        var bad = library.ParseTemplate("resources/Bad", Ruled(Valid + ", \"needsNote\": true"));
        var e = Assert.Throws<ContentException>(() => _world.Instantiate(bad));
        Assert.Equal(("resources/Bad.json", "Root", "FixtureRuled.note"), (e.File, e.ObjectPath, e.Field));
    }

    /// <summary>
    /// Nested(3) gives "[[[]]]": depth opening brackets followed by as many closing ones.
    /// </summary>
    private static string Nested(int depth) => new StringBuilder().Insert(0, "[", depth).Append(new string(']', depth)).ToString();

    /// <summary>
    /// Rows go past one limit each. In the first, the object, its component array and the component
    /// already make three levels, so MaxDepth - 1 brackets bring the total to MaxDepth + 2.
    /// </summary>
    public static TheoryData<string, string> OverLimits => new()
    {
        { "{ \"name\": \"Deep\", \"components\": [{ \"$type\": \"LineRenderer\", \"positions\": " + Nested(ContentLimits.MaxDepth - 1) + " }] }", $"nested more than {ContentLimits.MaxDepth} deep" },
        { "{ \"name\": \"Wide\", \"children\": [" + string.Join(",", Enumerable.Repeat("{ \"name\": \"a\" }", ContentLimits.MaxArrayItems + 1)) + "] }", $"an array of more than {ContentLimits.MaxArrayItems} items" },
        { "{ \"name\": \"" + new string('n', ContentLimits.MaxStringLength + 1) + "\" }", $"a string longer than {ContentLimits.MaxStringLength} characters" },
        { "{ \"name\": \"Busy\", \"components\": [" + string.Join(",", Enumerable.Repeat("{ \"$type\": \"FixtureHolder\" }", ContentLimits.MaxComponents + 1)) + "] }", $"an object has at most {ContentLimits.MaxComponents}" },
        { "{ \"name\": \"Big\", \"tag\": \"" + new string(' ', ContentLimits.MaxFileBytes) + "\" }", $"content files are at most {ContentLimits.MaxFileBytes} bytes" },
    };

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void AFilePastALimitIsRefusedNamingIt(string text, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Library().ParseTemplate("resources/Huge", text));
        Assert.Equal("resources/Huge.json", e.File);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void AFileAtEachLimitLoads()
    {
        string longest = new('n', ContentLimits.MaxStringLength);
        string components = string.Join(",", Enumerable.Repeat("{ \"$type\": \"FixtureHolder\" }", ContentLimits.MaxComponents));
        var template = Library().ParseTemplate("resources/Edge", $$"""{ "name": "{{longest}}", "components": [{{components}}] }""");
        // The built object carries one component beyond those its file lists, hence the
        // subtraction.
        Assert.Equal(ContentLimits.MaxComponents, _world.Instantiate(template).ComponentCount - 1);

        // Nested exactly as deep as allowed: refused as a value of the wrong kind, not for its depth.
        var e = Assert.Throws<ContentException>(() => Library().ParseTemplate("resources/Edge", "{ \"name\": \"a\", \"tag\": " + Nested(ContentLimits.MaxDepth - 1) + " }"));
        Assert.DoesNotContain("nested more than", e.Problem);
    }

    [Fact]
    public void ALibraryForLargeContentTakesAFileTheGamesLimitsRefuseAndStillStopsTenTimesFurther()
    {
        string Wide(int children) => "{ \"name\": \"Wide\", \"children\": [" + string.Join(",", Enumerable.Repeat("{ \"name\": \"a\" }", children)) + "] }";
        string past = Wide(ContentLimits.MaxArrayItems + 1);
        Assert.Throws<ContentException>(() => Library().ParseTemplate("resources/Wide", past));

        var large = Library();
        // Limits belong to a library and must be set before it parses. The same text has just been
        // refused by a library with the default limits.
        large.SizeLimits = ContentSizeLimits.Large;
        var template = large.ParseTemplate("resources/Wide", past);
        // Both sides count the root along with its children: MaxArrayItems + 1 children and one
        // root.
        Assert.Equal(ContentLimits.MaxArrayItems + 2, _world.Instantiate(template).Transform.ChildCount + 1);

        var e = Assert.Throws<ContentException>(() => large.ParseTemplate("resources/Wider", Wide(ContentSizeLimits.Large.ArrayItems + 1)));
        Assert.Contains($"an array of more than {ContentSizeLimits.Large.ArrayItems} items", e.Problem);
    }

    [Fact]
    public void ATemplateBombStopsAtTheObjectLimitBeforeItsCopiesAreMade()
    {
        // Each template holds ten of the one before: the eighth would be a hundred million objects.
        Write("resources/Bomb0.json", """{ "name": "Bomb0" }""");
        // A template at level n stands for ten times the objects of level n - 1, plus itself: 1,
        // 11, 111, 1,111, then 11,111 at level 4. The files stay tiny, so only a count of the
        // expanded objects can stop them.
        for (int level = 1; level <= 8; level++)
            Write($"resources/Bomb{level}.json", $$"""{ "name": "Bomb{{level}}", "children": [{{string.Join(",", Enumerable.Repeat($$"""{ "template": "Bomb{{level - 1}}" }""", 10))}}] }""");
        var library = Library();
        // Counts the bytes allocated so far by this thread, a figure that garbage collection does
        // not lower. The difference taken after the failure therefore includes copies made and
        // already discarded.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ContentException>(() => Resources.Load(library, "Bomb8"));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Contains($"expands to more than {ContentLimits.MaxObjects} objects", e.Message);
        Assert.Contains("resources/Bomb4.json", e.Message); // the first that would pass the limit: 11,111 objects
        Assert.True(library.HasTemplate("resources/Bomb3"));
        Assert.True(allocated < 256L << 20, $"{allocated >> 20} MB allocated on the way to the error");
    }

    [Fact]
    public void TheBuildListNamesTheScenesTheGameOpens()
    {
        // The second argument is the least number of scenes accepted, so two entries pass for 2
        // and one does not. Parsing looks only at the text: neither a.json nor b.json has to
        // exist, unlike with LoadBuildList.
        Assert.Equal(["a.json", "b.json"], ContentLibrary.ParseBuildList("""["a.json", "b.json"]""", 2));
        var e = Assert.Throws<ContentException>(() => ContentLibrary.ParseBuildList("""["a.json"]""", 2));
        Assert.Equal(ContentLibrary.BuildListFile, e.File);
        Assert.Contains("needs at least 2", e.Problem);
    }
}
