/*
 * Checks how LevelGenerator turns its list of LevelRow entries into child objects, when it refuses
 * to, and what Clear removes. The tests fill levelRows through Row, call Generate or Clear, and
 * read the result back through Children and Layout. The objects live in a World with seed 5 that
 * belongs to the test and is disposed after it. Generate refuses while the generator has any
 * child, so a second build needs the first one cleared away.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Game.Tests.Levels;

public class LevelGeneratorTests : IDisposable
{
    private readonly World _world = new(seed: 5) { RethrowExceptions = true };
    private readonly Dictionary<char, Template> _templates = new();
    private readonly LevelGenerator _generator;

    public LevelGeneratorTests()
    {
        foreach (char name in "ABC")
        {
            // Each template has a turn and a scale of its own, which its copies keep.
            _templates[name] = new CodeTemplate(name.ToString(), w =>
            {
                // The built object has an empty name, yet the tests expect copies called A, B or
                // C, so a copy's name has to come from its template.
                var go = new GameObject(w, "");
                go.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0, 30, 0));
                go.Transform.LocalScale = new Vector3(2);
                return go;
            });
        }
        _generator = new GameObject(_world, "Generator").AddComponent<LevelGenerator>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A null name leaves LevelRow's own default in place, which the "Row Row" case relies on.
    /// Every letter of variants must be a key of _templates, or the lookup throws.
    /// </summary>
    private LevelRow Row(string? name, string variants, int amount, float distance = 0, bool random = false, float x = 0, float y = 0)
    {
        var row = new LevelRow { amount = amount, distance = distance, random = random, offset = new Vector2(x, y) };
        if (name != null) row.name = name;
        foreach (char v in variants) row.variants.Add(_templates[v]);
        return row;
    }

    /// <summary>
    /// Writes the copies as name@x,y,z in child order with at most two decimals, for example
    /// C@0,0,5, so one string checks names, order and positions together. A row without copies
    /// gives an empty string.
    /// </summary>
    private static string Layout(Transform row)
    {
        var copies = new List<string>();
        for (int i = 0; i < row.ChildCount; i++)
        {
            var c = row.GetChild(i);
            copies.Add($"{c.GameObject.Name}@{c.LocalPosition.X:0.##},{c.LocalPosition.Y:0.##},{c.LocalPosition.Z:0.##}");
        }
        return string.Join(" ", copies);
    }

    /// <summary>
    /// Copy i takes variant i modulo the number of variants and sits at z = i times distance. With
    /// AB, 5 copies and distance 4, copy 3 is B at z 12. A row without variants is accepted when
    /// its amount is 0, and it still gets its named object.
    /// </summary>
    [Theory]
    [InlineData("Coins", "AB", 5, 4f, 0f, 0f, "Row Coins", "A@0,0,0 B@0,0,4 A@0,0,8 B@0,0,12 A@0,0,16")]
    [InlineData(null, "AB", 0, 4f, 0f, 0f, "Row Row", "")]
    [InlineData("Bare", "", 0, 4f, 0f, 0f, "Row Bare", "")]
    [InlineData("Left", "ABC", 3, 2.5f, -3f, 1.5f, "Row Left", "A@0,0,0 B@0,0,2.5 C@0,0,5")]
    public void ARowIsANamedObjectAtItsOffsetWithCopiesInTurnAlongItsForwardAxis(
        string? name, string variants, int amount, float distance, float x, float y, string rowName, string layout)
    {
        _generator.levelRows.Add(Row(name, variants, amount, distance, x: x, y: y));

        _generator.Generate();

        var row = Assert.Single(Children(_generator.Transform));
        Assert.Equal(rowName, row.GameObject.Name);
        Assert.Equal(new Vector3(x, y, 0), row.LocalPosition);
        Assert.Equal(layout, Layout(row));
        for (int i = 0; i < row.ChildCount; i++)
        {
            Assert.True(Quaternion.Dot(Euler.ToQuaternion(new Vector3(0, 30, 0)), row.GetChild(i).LocalRotation) > 0.99999f);
            Assert.Equal(new Vector3(2), row.GetChild(i).LocalScale);
        }
    }

    [Fact]
    public void RowsFollowTheListSkippingEmptySlotsAndKeepTheWorldTurnOfAnObjectMadeAtTheOrigin()
    {
        _generator.Transform.Position = new Vector3(10, 0, 100);
        _generator.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0));
        // The null slot makes no row and leaves no empty child behind, so the row called Two is
        // the second child, rows[1].
        _generator.levelRows.AddRange([Row("One", "A", 1), null, Row("Two", "B", 2, distance: 3, x: 4)]);

        _generator.Generate();

        var rows = Children(_generator.Transform);
        Assert.Equal(["Row One", "Row Two"], rows.Select(r => r.GameObject.Name));
        // The row keeps the world's axes, so its copies run along world z from the offset the generator's turn placed.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rows[1].Rotation) > 0.99999f);
        Assert.True(Vector3.Distance(_generator.Transform.TransformPoint(new Vector3(4, 0, 0)), rows[1].Position) < 1e-4f);
        Assert.True(Vector3.Distance(rows[1].Position + new Vector3(0, 0, 3), rows[1].GetChild(1).Position) < 1e-4f);
    }

    [Fact]
    public void RandomRowsPickEveryCopyFromTheirVariantsWithTheWorldsGenerator()
    {
        _generator.levelRows.Add(Row("Mixed", "AB", 40, distance: 1, random: true));

        _generator.Generate();
        string first = Layout(_generator.Transform.GetChild(0));
        _generator.Clear();
        // The world began with seed 5, so setting it again replays the same picks, and the second
        // layout must equal the first.
        _world.Random.SetSeed(5);
        _generator.Generate();

        var names = Layout(_generator.Transform.GetChild(0)).Split(' ').Select(c => c[0]).ToList();
        Assert.Equal(40, names.Count);
        Assert.Equal(['A', 'B'], names.Distinct().Order());
        Assert.Equal(first, Layout(_generator.Transform.GetChild(0)));
    }

    [Fact]
    public void GenerateRefusesWhileAnythingIsBelowTheGeneratorAndClearWhenNothingIs()
    {
        using var log = Log.Capture();
        _generator.levelRows.Add(Row("Coins", "A", 2));

        _generator.Clear();
        Assert.Equal(["Nothing To Clear!"], log.Messages(LogLevel.Warning));

        // One child that the generator did not make is enough to block Generate, and the refusal
        // leaves it in place without adding a row.
        new GameObject(_world, "Left over").Transform.SetParent(_generator.Transform);
        _generator.Generate();
        Assert.Equal(["Nothing To Clear!", "Clear Level Before Generate New!"], log.Messages(LogLevel.Warning));
        Assert.Equal(["Left over"], Children(_generator.Transform).Select(c => c.GameObject.Name));
    }

    [Fact]
    public void ClearTakesEveryObjectThatIsSwitchedOnAndLeavesSwitchedOffOnesWithEverythingBelowThem()
    {
        _generator.levelRows.Add(Row("Coins", "AB", 3));
        _generator.Generate();
        var kept = new GameObject(_world, "Kept");
        kept.Transform.SetParent(_generator.Transform);
        new GameObject(_world, "Under kept").Transform.SetParent(kept.Transform);
        kept.SetActive(false);
        // Collected before Clear, because the row they hang under is destroyed too and can no
        // longer be reached through the generator.
        var copies = Children(_generator.Transform.GetChild(0));

        _generator.Clear();

        // Clear passes over the switched-off object as a whole, so the child below it stays
        // although it was never switched off itself.
        Assert.Equal(["Kept"], Children(_generator.Transform).Select(c => c.GameObject.Name));
        Assert.Equal(1, kept.Transform.ChildCount);
        Assert.All(copies, c => Assert.True(c.GameObject.IsDestroyed));

        // With nothing left below it, the generator builds again.
        EngineObject.DestroyImmediate(kept);
        _generator.Generate();
        Assert.Equal("A@0,0,0 B@0,0,0 A@0,0,0", Layout(_generator.Transform.GetChild(0)));
    }

    [Theory]
    [InlineData("", "levelRows[1].variants", "row 'Rocks' makes 2 copies but has no variants")]
    [InlineData("A-", "levelRows[1].variants[1]", "row 'Rocks' has an empty variant")]
    public void ARowWithCopiesAndNothingToCopyFailsNamingItsFieldBeforeAnyRowIsBuilt(string variants, string field, string problem)
    {
        // The dash stands for an empty variant. It is no template letter, so it is removed before
        // the lookup and a null is added at the end, which puts the fault of "A-" at index 1.
        var bad = Row("Rocks", variants.Replace("-", ""), 2);
        if (variants.Contains('-')) bad.variants.Add(null!);
        // The sound Coins row comes first, so the child count of 0 after the failure shows that
        // the rows are checked before the first one is built.
        _generator.levelRows.AddRange([Row("Coins", "A", 3), bad]);

        Assert.Equal(field, _generator.FindUnbuildableRow()!.Value.Field);
        var e = Assert.Throws<InvalidOperationException>(_generator.Generate);

        Assert.Contains($"Generator: LevelGenerator.{field}: {problem}", e.Message);
        Assert.Equal(0, _generator.Transform.ChildCount);
    }

    private static List<Transform> Children(Transform t)
    {
        var list = new List<Transform>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i));
        return list;
    }
}
