/*
 * Flies a small level made for the tests through PreviewVerb and checks what comes back at three
 * depths: the snapshot's data, the pixels drawn from it, and the command line's exit codes and
 * messages. The first two tests call PreviewVerb.Fly with seed 1 and read the snapshot and flight
 * directly. The others go through PreviewVerb.Run, which answers 0 for a written picture, 1 for a
 * missing output folder and 2 for refused arguments. xUnit builds a new instance for each test
 * case, so no case sees another's level or temporary folder, and Dispose removes both.
 */
using System.Buffers.Binary;
using System.Numerics;
using Glidepath.Authoring;
using Glidepath.Authoring.Tests.Validation;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring.Tests.Preview;

public sealed class PreviewTests : IDisposable
{
    private readonly SmallLevel _level = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("glidepath-preview-").FullName;

    public void Dispose()
    {
        // The delete has to be recursive because the verb test leaves small.png in the folder.
        _level.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheSnapshotHoldsThePiecesTheAirplaneMeetsAsTheLevelStandsAtTheStart()
    {
        var (snapshot, flight) = PreviewVerb.Fly(_level.Level1, seed: 1);

        Assert.Equal(FlightOutcome.Win, flight.Outcome);
        // Comparing the whole table of counts means a piece of an unexpected kind fails as well as
        // a missing one. The four coins are the row of three and the stray one.
        var kinds = snapshot.Pieces.GroupBy(p => p.Kind).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<PieceKind, int> { [PieceKind.Runway] = 1, [PieceKind.Gates] = 1, [PieceKind.Plate] = 1, [PieceKind.Coin] = 4, [PieceKind.Canister] = 1, [PieceKind.Rock] = 1, [PieceKind.Car] = 1, [PieceKind.Animal] = 1 }, kinds);
        var rock = snapshot.Pieces.Single(p => p.Kind == PieceKind.Rock);
        Assert.True(Vector2.Distance(new Vector2(SmallLevel.Rock.X, SmallLevel.Rock.Z), rock.Center) < 0.5f, "the shown rock, not the hidden one");
        var runway = snapshot.Pieces.Single(p => p.Kind == PieceKind.Runway);
        // Hull points are flat: their X is the world's x and their Y is the world's z. The runway
        // is therefore 24 wide, from -12 to 12, and 200 long, from 60 to 260.
        Assert.Equal((-12f, 12f, 60f, 260f), (runway.Hull.Min(p => p.X), runway.Hull.Max(p => p.X), runway.Hull.Min(p => p.Y), runway.Hull.Max(p => p.Y)), Approximately);
        // Pieces are compared in list order, so the gates must come before the plate.
        Assert.Equal(["GATES", "x3"], snapshot.Pieces.Where(p => p.Kind is PieceKind.Gates or PieceKind.Plate).Select(p => p.Label));
        var coins = snapshot.Pieces.Where(p => p.Kind == PieceKind.Coin).ToList();
        Assert.Equal([true, true, true, false], coins.Select(c => c.Taken)); // the row picked, the stray one missed
        var canister = snapshot.Pieces.Single(p => p.Kind == PieceKind.Canister);
        // The full height is twice the radius, 4.8, which the range of 4 to 5 allows for.
        Assert.InRange(canister.Top - canister.Bottom, 4f, 5f); // a trigger sphere of radius 2.4
        Assert.NotEmpty(snapshot.Pieces.Single(p => p.Kind == PieceKind.Animal).Track); // the cow walks

        Assert.True(Vector3.Distance(SmallLevel.Spawn, snapshot.Start) < 1f, $"starts at {snapshot.Start}");
        Assert.Equal(AirplaneState.Flying, snapshot.Path[0].State);
        Assert.Equal(AirplaneState.Stopped, snapshot.Path[^1].State);
        // Sorting leaves an ascending list as it was, so this holds only while the scenery runs
        // from the lowest top to the highest.
        Assert.Equal(snapshot.Scenery.Select(f => f.Top).Order(), snapshot.Scenery.Select(f => f.Top));
    }

    [Fact]
    public void ThePictureShowsThePathInTheColourOfEachStateOverTheLevel()
    {
        var (snapshot, flight) = PreviewVerb.Fly(_level.Level1, seed: 1);
        var picture = new LevelPicture(snapshot, scale: 2, font: null);
        var pixels = picture.Draw().Pixels();
        Color At(Vector2 point)
        {
            // Pixels lie row by row, four bytes each, and the casts drop the fraction to find the
            // pixel the point falls in. In a picture 100 wide, the point (3.7, 2.2) gives (2 * 100
            // + 3) * 4 = 812. The fourth byte is not read.
            int i = ((int)point.Y * picture.Width + (int)point.X) * 4;
            return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f);
        }
        void Shows(Color expected, Vector2 point, string what)
        {
            var seen = At(point);
            // The three channel differences are added together, so the colour may be off by about
            // 12 steps of 255 in total, enough for rounding to bytes but not for a different
            // colour.
            Assert.True(MathF.Abs(seen.R - expected.R) + MathF.Abs(seen.G - expected.G) + MathF.Abs(seen.B - expected.B) < 0.05f, $"{what}: {seen} at {point}, not {expected}");
        }

        var end = snapshot.Path[^1].Position;
        Shows(LevelPicture.StateColor(AirplaneState.Stopped), picture.OnMap(end.X, end.Z), "where it stopped");
        // The point has to be one where nothing is drawn over the path, or the pixel would show
        // that piece's colour instead.
        var flying = snapshot.Path.First(p => p.Seconds > 5).Position; // past the coins, which lie over the path
        Shows(LevelPicture.StateColor(AirplaneState.Flying), picture.OnMap(flying.X, flying.Z), "the glide");
        Shows(LevelPicture.StateColor(AirplaneState.Flying), picture.OnProfile(flying.Y, flying.Z), "the glide's height");
        Shows(LevelPicture.KindColor(PieceKind.Canister), picture.OnMap(SmallLevel.Canister.X, SmallLevel.Canister.Z), "the canister");
        Shows(LevelPicture.Shadow with { A = 1 }, picture.OnMap(SmallLevel.StrayCoin.X, SmallLevel.StrayCoin.Z), "the missed coin's hollow");
        // Finding plain ground here, lightened 28% of the way to white, proves the hidden rock
        // left no mark on the map.
        Shows(Color.Lerp(SmallLevel.Ground, Color.White, 0.28f), picture.OnMap(SmallLevel.HiddenRock.X, SmallLevel.HiddenRock.Z), "the hidden rock's ground");
        Assert.Equal(AirplaneState.Stopped, snapshot.Path[^1].State);
        Assert.Equal(FlightOutcome.Win, flight.Outcome);
    }

    [Fact]
    public void TheVerbWritesThePictureItNames()
    {
        string file = Path.Combine(_folder, "small.png");
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, PreviewVerb.Run(["Level1", "--out", file, "--scale", "3", "--content", _level.Root], output, error));

        var png = File.ReadAllBytes(file);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at byte 16 and the height at byte 20, both big-endian.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Contains($"{file}: Level1 ({_level.Level1.File}), {width} x {height} px; the autopilot's flight: win after", output.ToString());
        // At scale 3 the bounds come to 900 and 2700 pixels.
        Assert.InRange(height, 3 * 300, 3 * 900); // the level's length at three pixels a unit, and the header
    }

    /// <summary>
    /// The first string of a row is the text expected on the error writer and the rest become the
    /// command line through params. A level that cannot be found, such as 999 or Level1.json,
    /// counts as a bad argument and gives 2, unlike the missing output folder below, which gives 1.
    /// </summary>
    [Theory]
    [InlineData("Option '--out' is required", "1")]
    [InlineData("--out level.jpg: the picture is a .png file", "1", "--out", "level.jpg")]
    [InlineData("--scale takes a whole number from 1 to 8, not '9'", "1", "--out", "level.png", "--scale", "9")]
    [InlineData("Unrecognized command or argument '2'", "1", "2", "--out", "level.png")]
    [InlineData("the game never loads template 999", "999", "--out", "level.png")]
    [InlineData("Level1.json: no such file", "Level1.json", "--out", "level.png")]
    public void BadArgumentsAreRefused(string problem, params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, PreviewVerb.Run(args, new StringWriter(), error));
        Assert.Contains(problem, error.ToString());
    }

    [Fact]
    public void AFolderThatIsNotThereIsNamed()
    {
        // The "missing" folder is deliberately not created: the verb must report it by name rather
        // than make it.
        string file = Path.Combine(_folder, "missing", "level.png");
        var error = new StringWriter();
        Assert.Equal(1, PreviewVerb.Run(["1", "--out", file], new StringWriter(), error));
        Assert.Contains($"the folder {Path.GetDirectoryName(file)} does not exist", error.ToString());
    }

    /// <summary>
    /// Compares the four bounds one by one, each to within 0.1. Only equality is supplied, which is
    /// enough for Assert.Equal, but asking this comparer for a hash code throws, so it cannot serve
    /// a dictionary or a set.
    /// </summary>
    private static readonly IEqualityComparer<(float, float, float, float)> Approximately = EqualityComparer<(float, float, float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.1f && MathF.Abs(a.Item2 - b.Item2) < 0.1f && MathF.Abs(a.Item3 - b.Item3) < 0.1f && MathF.Abs(a.Item4 - b.Item4) < 0.1f);
}
