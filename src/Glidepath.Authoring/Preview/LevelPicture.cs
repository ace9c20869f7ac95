/*
 * Lays out and paints a level in three columns under a header: a map, a height panel and a legend.
 * The constructor measures the world limits from the snapshot and fixes the pixel position of each
 * column; Draw then paints them into a new Raster, where later strokes cover earlier ones, so the
 * order of calls is part of the result. The map and the height panel share their top, their height
 * and the scale along z, so a given z falls on the same pixel row in both. OnMap and OnProfile
 * hold that conversion and must change together. Words go through one helper that draws nothing
 * without a font.
 */
using System.Globalization;
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring;

/// <summary>
/// Draws a <see cref="LevelSnapshot"/> for designers: the level from above with the flight path coloured by the
/// airplane's state, beside it the heights along the level (the glide, the canisters, what stands in the way),
/// and a legend of what the picture shows. Forward along the level is up in both.
/// </summary>
public sealed class LevelPicture
{
    /// <summary>
    /// Layout sizes are in pixels and do not grow with the scale; only the map's width and the
    /// panels' height do.
    /// </summary>
    private const float Margin = 16, Gap = 14, HeaderHeight = 44, PanelTitle = 20;
    private const float ProfileWidth = 170, LegendWidth = 250;
    /// <summary>Units of level shown beyond the allowed volume on each side, and before the start and past the far end.</summary>
    private const float SideRoom = 10, StartRoom = 25, EndRoom = 12;
    private const float TextSize = 12, SmallText = 10, TitleText = 17;
    /// <summary>How much of white the ground and scenery take, so the marks on top stand out.</summary>
    private const float Wash = 0.28f;

    public static readonly Color Panel = Color.Parse("#23272eff");
    public static readonly Color Ink = Color.Parse("#f2f4f7ff");
    public static readonly Color Dim = Color.Parse("#a8b0bbff");
    /// <summary>
    /// Partly transparent by itself; drawing code overrides A where it needs a fainter line or,
    /// with 1, solid dark.
    /// </summary>
    public static readonly Color Shadow = Color.Parse("#15181ccc");
    private static readonly Color Sky = Color.Parse("#d7e7f4ff");
    private static readonly Color Earth = Color.Parse("#8b7a5cff");
    private static readonly Color Edge = Color.Parse("#ff3b30e6");

    /// <summary>The colour of the path in each airplane state.</summary>
    public static Color StateColor(AirplaneState state) => state switch
    {
        AirplaneState.Flying => Color.Parse("#ffffffff"),
        AirplaneState.Landing => Color.Parse("#ffd60aff"),
        AirplaneState.Moving => Color.Parse("#32d74bff"),
        AirplaneState.TakingOff => Color.Parse("#64d2ffff"),
        AirplaneState.Stopping => Color.Parse("#ff9f0aff"),
        AirplaneState.Stopped => Color.Parse("#0a84ffff"),
        AirplaneState.Crashed => Color.Parse("#ff6ac1ff"),
        _ => Color.Parse("#ff2d2dff"),
    };

    /// <summary>The colour that marks each kind of piece.</summary>
    public static Color KindColor(PieceKind kind) => kind switch
    {
        PieceKind.Runway => Color.Parse("#ffffffff"),
        PieceKind.Gates => Color.Parse("#fff06aff"),
        PieceKind.Plate => Color.Parse("#3fd9c2ff"),
        PieceKind.Coin => Color.Parse("#ffc928ff"),
        PieceKind.Canister => Color.Parse("#ff453aff"),
        PieceKind.Rock => Color.Parse("#ff3b30ff"),
        PieceKind.Car => Color.Parse("#bf5af2ff"),
        PieceKind.Animal => Color.Parse("#e07b39ff"),
        _ => Color.Parse("#ff2d55ff"),
    };

    private readonly LevelSnapshot _level;
    private readonly GlyphFont? _font;
    private readonly float _scale;
    /// <summary>
    /// World limits of the map, x across and z along the level, and the height at the right edge of
    /// the height panel.
    /// </summary>
    private readonly float _x0, _x1, _z0, _z1, _altitudeTop;
    /// <summary>
    /// Pixel positions derived from the world limits; the height panel takes its top and height
    /// from _mapY and _mapH.
    /// </summary>
    private readonly float _mapX, _mapY, _mapW, _mapH, _profileX, _legendX;

    /// <param name="scale">Pixels per world unit.</param>
    /// <param name="font">The font of the labels; without one the picture has no words.</param>
    public LevelPicture(LevelSnapshot level, float scale, GlyphFont? font)
    {
        _level = level;
        _scale = scale;
        _font = font;
        var road = level.Pieces.FirstOrDefault(p => p.Kind == PieceKind.Runway);
        // Bounds.X is a half width measured from the road. Without bounds 60 is used, so a road at
        // x 0 gives a map from -70 to 70.
        float across = level.Bounds?.X ?? 60f;
        _x0 = level.RoadX - across - SideRoom;
        _x1 = level.RoadX + across + SideRoom;
        // Both ends begin at the start point, so an empty path still gives a valid range.
        float first = level.Start.Z, last = level.Start.Z;
        foreach (var p in level.Path) (first, last) = (MathF.Min(first, p.Position.Z), MathF.Max(last, p.Position.Z));
        // Hull points are seen from above: X holds x and Y holds z.
        if (road != null) foreach (var p in road.Hull) last = MathF.Max(last, p.Y);
        _z0 = first - StartRoom;
        // The far end is whichever lies farther, the bounds or what was flown and built. With a
        // lowest z of 0, a runway to 420 and bounds at 400, the map runs from -25 to 432.
        _z1 = (level.Bounds?.Z is { } far ? MathF.Max(far, last) : last) + EndRoom;

        float highest = level.Start.Y;
        foreach (var p in level.Path) highest = MathF.Max(highest, p.Position.Y);
        // InView reads the four limits, so this loop must follow them. The pattern binds before
        // &&, so the view test applies to all three kinds. Other kinds do not raise the top of the
        // panel and are cut at its edge if taller.
        foreach (var piece in level.Pieces)
            if (piece.Kind is PieceKind.Canister or PieceKind.Gates or PieceKind.Coin && InView(piece.Center)) highest = MathF.Max(highest, piece.Top);
        // Leaves at least 4 units of room and rounds up to a full ten: a highest point of 23 gives
        // 30, while 27 gives 40.
        _altitudeTop = MathF.Ceiling((highest + 4) / 10f) * 10f;

        // For a map 140 units wide at scale 4, _mapW is 560, the height panel starts at 590, the
        // legend at 774, and the picture is 1040 pixels wide.
        _mapX = Margin;
        _mapY = Margin + HeaderHeight + PanelTitle;
        _mapW = (_x1 - _x0) * scale;
        _mapH = (_z1 - _z0) * scale;
        _profileX = _mapX + _mapW + Gap;
        _legendX = _profileX + ProfileWidth + Gap;
        Width = (int)MathF.Ceiling(_legendX + LegendWidth + Margin);
        Height = (int)MathF.Ceiling(_mapY + _mapH + Margin);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The title line: the level and how its flight went.</summary>
    public string Title { get; init; } = "";
    /// <summary>Lines under the title in the legend: the flight's result and the level's switches.</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    /// <summary>
    /// The header is painted before any clip is set because its panel titles lie above the panels.
    /// Each panel is then clipped to its own rectangle, and the clip must be lifted before the
    /// legend, which lies outside both.
    /// </summary>
    public Raster Draw()
    {
        var raster = new Raster(Width, Height, Panel);
        Header(raster);
        raster.ClipTo(_mapX, _mapY, _mapW, _mapH);
        Map(raster);
        raster.ClipTo(_profileX, _mapY, ProfileWidth, _mapH);
        Profile(raster);
        raster.NoClip();
        Legend(raster);
        return raster;
    }

    /// <summary>
    /// Takes z in Y, like the hulls; points exactly on an edge count as inside.
    /// </summary>
    private bool InView(Vector2 xz) => xz.X >= _x0 && xz.X <= _x1 && xz.Y >= _z0 && xz.Y <= _z1;

    /// <summary>Where a point of the level (x, z) lies on the map, in pixels of the picture.</summary>
    public Vector2 OnMap(float x, float z) => new(_mapX + (x - _x0) * _scale, _mapY + (_z1 - z) * _scale);

    private Vector2 OnMap(Vector2 xz) => OnMap(xz.X, xz.Y);

    /// <summary>
    /// Pixels per unit of height, apart from _scale: the panel's width is fixed, so a top of 40
    /// gives 4.25. Slopes in the panel are therefore stretched, not true angles.
    /// </summary>
    private float ProfileScale => ProfileWidth / _altitudeTop;

    /// <summary>Where a height over a distance along the level lies in the height panel.</summary>
    public Vector2 OnProfile(float altitude, float z) => new(_profileX + altitude * ProfileScale, _mapY + (_z1 - z) * _scale);

    /// <summary>
    /// Fills a new array, since the height panel and the marks read the same hull again in world
    /// units.
    /// </summary>
    private Vector2[] OnMap(Vector2[] hull)
    {
        var points = new Vector2[hull.Length];
        for (int i = 0; i < hull.Length; i++) points[i] = OnMap(hull[i]);
        return points;
    }

    private void Header(Raster r)
    {
        Text(r, Title, new Vector2(Margin, Margin), TitleText, Ink);
        // States the scale in words: at 4 pixels per unit it reads "50 per 200 px".
        Text(r, "from above: forward is up, " + Units(50) + " per " + Pixels(50) + " px", new Vector2(Margin, Margin + 24), SmallText, Dim);
        Text(r, "level from above", new Vector2(_mapX, _mapY - PanelTitle + 2), SmallText, Dim);
        Text(r, "height above the ground", new Vector2(_profileX, _mapY - PanelTitle + 2), SmallText, Dim);
    }

    private void Map(Raster r)
    {
        // Setting A to 1 paints scenery solid whatever alpha its own colour has, so what comes
        // later in the list hides what lies under it.
        foreach (var f in _level.Scenery) r.FillPolygon(OnMap(f.Hull), Color.Lerp(f.Color, Color.White, Wash) with { A = 1 });
        DistanceMarks(r);
        Allowed(r);

        // Plates side by side are narrower than their labels: every other one is labelled a line lower.
        var plates = _level.Pieces.Where(p => p.Kind == PieceKind.Plate).OrderBy(p => p.Center.X).ToList();
        // Kinds are painted in the order of their enum values, so later kinds lie on top. For a
        // piece that is no plate IndexOf gives -1, and -1 % 2 is -1, so it gets no drop; plates 1,
        // 3 and so on get 14 pixels.
        foreach (var piece in _level.Pieces.OrderBy(p => p.Kind))
            if (piece.Kind != PieceKind.Coin) Mark(r, piece, plates.IndexOf(piece) % 2 == 1 ? 14 : 0);
        foreach (var piece in _level.Pieces)
        {
            if (piece.Track.Count < 2) continue;
            var color = KindColor(piece.Kind);
            // Makes dashes by joining sample i to i + 3 and skipping the next three. Ten samples
            // give 0 to 3 and 6 to 9; with eight, the second dash is cut short at 7.
            for (int i = 0; i + 1 < piece.Track.Count; i += 6)
            {
                var a = piece.Track[i];
                var b = piece.Track[Math.Min(piece.Track.Count - 1, i + 3)];
                r.Line(OnMap(a.X, a.Z), OnMap(b.X, b.Z), 1.6f, color);
            }
        }
        // The enemy and the start go under the flight path, the time dots and the end mark over
        // it.
        if (_level.Enemy is { } enemy) EnemyMark(r, enemy);
        StartMark(r);
        FlightPath(r, p => OnMap(p.X, p.Z));
        // Coins over the path, so a taken one reads as full and a missed one as hollow.
        foreach (var piece in _level.Pieces)
            if (piece.Kind == PieceKind.Coin) Mark(r, piece, 0);
        TimeMarks(r);
        EndMark(r, p => OnMap(p.X, p.Z));
    }

    /// <summary>A line across the level every 100 units, numbered at the left edge.</summary>
    private void DistanceMarks(Raster r)
    {
        // Starts at the first multiple of 100 inside the map: limits of -25 and 432 give lines at
        // 0, 100, 200, 300 and 400.
        for (float z = MathF.Ceiling(_z0 / 100f) * 100f; z <= _z1; z += 100f)
        {
            var a = OnMap(_x0, z);
            r.Line(a, OnMap(_x1, z), 1f, Shadow with { A = 0.35f });
            Text(r, "z " + Units(z), a + new Vector2(3, -14), SmallText, Ink, outlined: true);
        }
    }

    /// <summary>The allowed volume's edges: the airplane dives past them.</summary>
    private void Allowed(Raster r)
    {
        // X is the half width around the road and Z the far end. The near side gets no line, so
        // the side edges run down to the bottom of the map; Y, the ceiling, shows in the height
        // panel.
        if (_level.Bounds is not { } b) return;
        float left = _level.RoadX - b.X, right = _level.RoadX + b.X;
        r.DashedLine(OnMap(left, _z0), OnMap(left, b.Z), 2f, 7f, Edge);
        r.DashedLine(OnMap(right, _z0), OnMap(right, b.Z), 2f, 7f, Edge);
        r.DashedLine(OnMap(left, b.Z), OnMap(right, b.Z), 2f, 7f, Edge);
    }

    /// <summary>
    /// Works in pixels once the hull is mapped, so line widths and smallest sizes stay the same at
    /// any scale.
    /// </summary>
    private void Mark(Raster r, LevelSnapshot.Piece piece, float labelDrop)
    {
        var hull = OnMap(piece.Hull);
        var color = KindColor(piece.Kind);
        var center = OnMap(piece.Center);
        switch (piece.Kind)
        {
            case PieceKind.Runway:
                r.StrokePolygon(hull, 1.5f, color);
                // Pixel y grows downwards, so the smallest y is the runway's far end; the word
                // sits 6 pixels below it, centred across.
                Text(r, "RUNWAY", new Vector2(center.X - Measure("RUNWAY", TextSize) / 2, hull.Min(p => p.Y) + 6), TextSize, Ink, outlined: true);
                break;
            case PieceKind.Gates:
            case PieceKind.Plate:
                r.FillPolygon(hull, color with { A = 0.35f });
                r.StrokePolygon(hull, 2f, color);
                // The drop moves the label down: its top is 8 pixels above the centre with a drop
                // of 0, and 6 below it with 14.
                if (piece.Label != null) Text(r, piece.Label, center - new Vector2(Measure(piece.Label, TextSize) / 2, 8 - labelDrop), TextSize, Ink, outlined: true);
                break;
            case PieceKind.Coin:
                {
                    // Taken coins are full, missed ones hollow.
                    float radius = MathF.Max(2.5f, Radius(hull, center));
                    r.FillCircle(center, radius + 1.2f, Shadow);
                    r.FillCircle(center, radius, color);
                    if (!piece.Taken) r.FillCircle(center, radius * 0.5f, Shadow with { A = 1 });
                    break;
                }
            case PieceKind.Canister:
                {
                    // At least 4 pixels, so a canister stays visible on a small scale. The discs
                    // go from largest to smallest, which leaves a 2.4 pixel white ring inside a
                    // 1.2 pixel dark rim.
                    float radius = MathF.Max(4f, Radius(hull, center));
                    r.FillCircle(center, radius + 3.6f, Shadow);
                    r.FillCircle(center, radius + 2.4f, Color.White);
                    r.FillCircle(center, radius, color);
                    break;
                }
            // Hazards are outlined and not filled, so the ground shows inside; the wider dark
            // stroke goes first to form an edge on both sides of the colour.
            default:
                r.StrokePolygon(hull, 3.2f, Shadow);
                r.StrokePolygon(hull, 2f, color);
                break;
        }
    }

    /// <summary>
    /// Distance to the farthest corner, so a square 8 pixels wide gives about 5.7, not 4. An empty
    /// hull gives 0, which the callers raise to their smallest size.
    /// </summary>
    private static float Radius(Vector2[] hull, Vector2 center)
    {
        float radius = 0;
        foreach (var p in hull) radius = MathF.Max(radius, Vector2.Distance(p, center));
        return radius;
    }

    private void EnemyMark(Raster r, LevelSnapshot.EnemyStart enemy)
    {
        var at = OnMap(enemy.Position.X, enemy.Position.Z);
        // The z part changes sign because forward along the level is up while pixel y grows
        // downwards.
        var forward = new Vector2(enemy.Forward.X, -enemy.Forward.Z);
        // An enemy facing straight up or down has no direction on the map; the arrow then points
        // up instead of being divided by a zero length.
        forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : new Vector2(0, -1);
        var side = new Vector2(-forward.Y, forward.X);
        // The tip lies 11 pixels ahead, the wings 7 behind and 8 to each side, and the third point
        // forms the notch at the back.
        Vector2[] arrow = [at + forward * 11, at - forward * 7 + side * 8, at - forward * 3, at - forward * 7 - side * 8];
        r.FillPolygon(arrow, KindColor(PieceKind.Enemy));
        r.StrokePolygon(arrow, 1.4f, Color.White);
        string label = enemy.HeadOn ? "ENEMY (head-on)" : "ENEMY (same way)";
        Text(r, label, at + new Vector2(12, -7), SmallText, Ink, outlined: true);
    }

    private void StartMark(Raster r)
    {
        var at = OnMap(_level.Start.X, _level.Start.Z);
        r.FillCircle(at, 6f, Shadow);
        r.FillCircle(at, 4.5f, Color.White);
        Text(r, "START", at + new Vector2(9, -7), SmallText, Ink, outlined: true);
    }

    /// <summary>The path in runs of one state, over a dark edge so it reads on any ground.</summary>
    private void FlightPath(Raster r, Func<Vector3, Vector2> place)
    {
        // Shared by both panels; the place function turns a world position into the pixels of the
        // one being drawn.
        var path = _level.Path;
        if (path.Count == 0) return;
        var points = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++) points[i] = place(path[i].Position);
        r.Polyline(points, 4.6f, Shadow);
        int from = 0;
        // Goes one step past the last index so that the final run, which no change of state ends,
        // is drawn too.
        for (int i = 1; i <= path.Count; i++)
        {
            if (i < path.Count && path[i].State == path[from].State) continue;
            // A run reaches the first point of the next state, so colours meet without a gap. For
            // states A A A B B, the first run covers points 0 to 3 and the second 3 to 4, where
            // Min keeps the end inside the array.
            int to = Math.Min(i, path.Count - 1);
            r.Polyline(points.AsSpan(from, to - from + 1), 2.6f, StateColor(path[from].State));
            from = i;
        }
    }

    /// <summary>A dot on the path every five seconds, numbered every ten.</summary>
    private void TimeMarks(Raster r)
    {
        float next = 5f;
        foreach (var p in _level.Path)
        {
            // The dot goes on the first sample at or after the mark: with samples at 4.98 and 5.02
            // seconds it is the second.
            if (p.Seconds < next) continue;
            var at = OnMap(p.Position.X, p.Position.Z);
            r.FillCircle(at, 3.2f, Shadow);
            r.FillCircle(at, 2.2f, StateColor(p.State));
            // Numbers the mark and not the sample's own time, so labels read 10, 20, 30 while 5
            // and 15 stay bare.
            if ((int)MathF.Round(next) % 10 == 0) Text(r, Units(next) + " s", at + new Vector2(7, -6), SmallText, Ink, outlined: true);
            next += 5f;
        }
    }

    private void EndMark(Raster r, Func<Vector3, Vector2> place)
    {
        if (_level.Path.Count == 0) return;
        var last = _level.Path[^1];
        var at = place(last.Position);
        var color = StateColor(last.State);
        // A flight that ended broken or crashed gets a cross, any other ending a disc. Both dark
        // strokes come before the coloured ones, so the second arm's edge does not cut the first
        // arm.
        if (last.State == AirplaneState.Broken || last.State == AirplaneState.Crashed)
        {
            r.Line(at + new Vector2(-6, -6), at + new Vector2(6, 6), 4.4f, Shadow);
            r.Line(at + new Vector2(-6, 6), at + new Vector2(6, -6), 4.4f, Shadow);
            r.Line(at + new Vector2(-6, -6), at + new Vector2(6, 6), 2.6f, color);
            r.Line(at + new Vector2(-6, 6), at + new Vector2(6, -6), 2.6f, color);
        }
        else
        {
            r.FillCircle(at, 6.5f, Shadow);
            r.FillCircle(at, 5f, color);
        }
    }

    private void Profile(Raster r)
    {
        r.FillRect(_profileX, _mapY, ProfileWidth, _mapH, Sky);
        // Stops short of the panel's edge: a top of 30 gives lines at 10 and 20.
        for (float alt = 10; alt < _altitudeTop; alt += 10)
        {
            var top = OnProfile(alt, _z1);
            r.Line(top, OnProfile(alt, _z0), 1f, Shadow with { A = 0.18f });
            Text(r, Units(alt), top + new Vector2(2, 2), SmallText, Shadow with { A = 1 });
        }
        // The same distances as the map's numbered lines, so the numbers there serve this panel
        // too.
        for (float z = MathF.Ceiling(_z0 / 100f) * 100f; z <= _z1; z += 100f)
            r.Line(OnProfile(0, z), OnProfile(_altitudeTop, z), 1f, Shadow with { A = 0.18f });
        if (_level.Bounds is { } bounds)
        {
            // A ceiling above the panel's range is left out; the range follows the flight and the
            // pieces, not the bounds.
            if (bounds.Y < _altitudeTop) r.DashedLine(OnProfile(bounds.Y, _z0), OnProfile(bounds.Y, _z1), 2f, 7f, Edge);
            r.DashedLine(OnProfile(0, bounds.Z), OnProfile(_altitudeTop, bounds.Z), 2f, 7f, Edge);
        }

        foreach (var piece in _level.Pieces.OrderBy(p => p.Kind))
        {
            if (!InView(piece.Center)) continue;
            float zMin = piece.Hull.Min(p => p.Y), zMax = piece.Hull.Max(p => p.Y);
            var color = KindColor(piece.Kind);
            switch (piece.Kind)
            {
                case PieceKind.Runway:
                    // The far end is the upper one, so the strip starts at zMax and extends down
                    // by its length. The earth line painted later covers its left half.
                    r.FillRect(_profileX, OnProfile(0, zMax).Y, 5f, (zMax - zMin) * _scale, Color.Parse("#4b4e53ff"));
                    break;
                case PieceKind.Coin:
                    {
                        var at = OnProfile((piece.Bottom + piece.Top) / 2, (zMin + zMax) / 2);
                        r.FillCircle(at, 3.4f, Shadow);
                        r.FillCircle(at, 2.3f, color);
                        break;
                    }
                case PieceKind.Canister:
                    {
                        var at = OnProfile((piece.Bottom + piece.Top) / 2, (zMin + zMax) / 2);
                        // Sized by height at this panel's own scale, so it can differ from the
                        // same canister's disc on the map.
                        float radius = MathF.Max(3.5f, (piece.Top - piece.Bottom) / 2 * ProfileScale);
                        r.FillCircle(at, radius + 1.2f, Shadow);
                        r.FillCircle(at, radius, color);
                        break;
                    }
                default:
                    {
                        // Gates, plates and enemies start at their own underside; rocks, cars and
                        // animals are drawn from the ground up.
                        float low = piece.Kind is PieceKind.Gates or PieceKind.Plate or PieceKind.Enemy ? piece.Bottom : 0;
                        var corner = OnProfile(MathF.Max(0, low), zMax);
                        // At least 2 pixels each way, so thin pieces still show. With 4.25 pixels
                        // per unit of height, a gate from 2 to 6 starts 8.5 pixels in and is 17
                        // wide.
                        var size = new Vector2(MathF.Max(2f, (piece.Top - MathF.Max(0, low)) * ProfileScale), MathF.Max(2f, (zMax - zMin) * _scale));
                        r.FillRect(corner.X, corner.Y, size.X, size.Y, color with { A = piece.Kind == PieceKind.Gates ? 0.45f : 0.85f });
                        break;
                    }
            }
        }
        foreach (var piece in _level.Pieces)
        {
            // Only enemy tracks appear here; the movement of other hazards is shown on the map
            // alone.
            if (piece.Kind != PieceKind.Enemy || piece.Track.Count < 2) continue;
            for (int i = 0; i + 1 < piece.Track.Count; i += 6)
            {
                var a = piece.Track[i];
                var b = piece.Track[Math.Min(piece.Track.Count - 1, i + 3)];
                r.Line(OnProfile(a.Y, a.Z), OnProfile(b.Y, b.Z), 1.6f, KindColor(PieceKind.Enemy));
            }
        }
        // The ground line covers the feet of the bars but must come before the flight path, which
        // would otherwise vanish under it on the ground.
        r.FillRect(_profileX, _mapY, 2.5f, _mapH, Earth);
        // Heights below 0 are drawn at 0, so the path does not leave the panel's left edge.
        FlightPath(r, p => OnProfile(MathF.Max(0, p.Y), p.Z));
        EndMark(r, p => OnProfile(MathF.Max(0, p.Y), p.Z));
    }

    private void Legend(Raster r)
    {
        // y is a running position: each block draws at it and then moves it down, so moving a
        // block changes where the ones after it land.
        float x = _legendX, y = _mapY;
        Text(r, "flight", new Vector2(x, y - PanelTitle + 2), SmallText, Dim);
        foreach (string note in Notes)
        {
            Text(r, note, new Vector2(x, y), TextSize, Ink);
            y += 18;
        }

        y += 12;
        Text(r, "path, by the airplane's state", new Vector2(x, y), SmallText, Dim);
        y += 18;
        // Lists just the states that occur in the path, in enum order; an empty path gives no
        // rows.
        foreach (var state in _level.Path.Select(p => p.State).Distinct().OrderBy(s => s))
        {
            r.Line(new Vector2(x + 2, y + 7), new Vector2(x + 30, y + 7), 4.6f, Shadow);
            r.Line(new Vector2(x + 2, y + 7), new Vector2(x + 30, y + 7), 2.6f, StateColor(state));
            Text(r, state.ToString(), new Vector2(x + 40, y), TextSize, Ink);
            y += 18;
        }
        r.FillCircle(new Vector2(x + 16, y + 7), 3.2f, Shadow);
        r.FillCircle(new Vector2(x + 16, y + 7), 2.2f, Color.White);
        Text(r, "every 5 s", new Vector2(x + 40, y), TextSize, Ink);
        y += 30;

        Text(r, "the level", new Vector2(x, y), SmallText, Dim);
        y += 18;
        // Draws the swatch at once, beside the text, and then advances the shared y, so rows
        // appear in the order of the calls.
        void Entry(string text, Action<Vector2> swatch)
        {
            swatch(new Vector2(x + 16, y + 7));
            Text(r, text, new Vector2(x + 40, y), TextSize, Ink);
            y += 20;
        }
        Entry("start", at =>
        {
            r.FillCircle(at, 6f, Shadow);
            r.FillCircle(at, 4.5f, Color.White);
        });
        foreach (var kind in _level.Pieces.Select(p => p.Kind).Distinct().OrderBy(k => k))
        {
            var color = KindColor(kind);
            Entry(KindName(kind), at =>
            {
                Vector2[] box = [at + new Vector2(-10, -6), at + new Vector2(10, -6), at + new Vector2(10, 6), at + new Vector2(-10, 6)];
                switch (kind)
                {
                    case PieceKind.Runway:
                        r.FillPolygon(box, Color.Parse("#74777cff"));
                        r.StrokePolygon(box, 1.5f, color);
                        break;
                    case PieceKind.Gates:
                    case PieceKind.Plate:
                        r.FillPolygon(box, color with { A = 0.35f });
                        r.StrokePolygon(box, 2f, color);
                        break;
                    case PieceKind.Coin:
                        // The left sample is a taken coin and the right one a missed coin, the
                        // order in which the label names them; keep it in step with Mark.
                        r.FillCircle(at - new Vector2(5, 0), 4.2f, Shadow);
                        r.FillCircle(at - new Vector2(5, 0), 3f, color);
                        r.FillCircle(at + new Vector2(5, 0), 4.2f, Shadow);
                        r.FillCircle(at + new Vector2(5, 0), 3f, color);
                        r.FillCircle(at + new Vector2(5, 0), 1.5f, Shadow);
                        break;
                    case PieceKind.Canister:
                        r.FillCircle(at, 7.6f, Shadow);
                        r.FillCircle(at, 6.4f, Color.White);
                        r.FillCircle(at, 4f, color);
                        break;
                    default:
                        r.StrokePolygon(box, 3.2f, Shadow);
                        r.StrokePolygon(box, 2f, color);
                        break;
                }
            });
        }
        if (_level.Pieces.Any(p => p.Track.Count > 0))
        {
            Entry("where a hazard moved", at =>
            {
                // Four dashes of 3 pixels, starting at -10, -4, 2 and 8 from the swatch's centre.
                for (float dx = -10; dx < 10; dx += 6) r.Line(at + new Vector2(dx, 0), at + new Vector2(dx + 3, 0), 1.6f, KindColor(PieceKind.Animal));
            });
        }
        if (_level.Bounds != null)
            Entry("edge of the allowed volume", at => r.DashedLine(at - new Vector2(10, 0), at + new Vector2(10, 0), 2f, 5f, Edge));
        if (_font == null) return;
        y += 10;
        foreach (string line in (string[])["the height panel runs along the same", "distance: coins and canisters as dots,", "what stands in the way as bars"])
        {
            Text(r, line, new Vector2(x, y), SmallText, Dim);
            y += 14;
        }
    }

    /// <summary>
    /// The last arm serves Enemy, as it does in KindColor; a new kind needs its own arm in both, or
    /// it is listed as an enemy airplane.
    /// </summary>
    private static string KindName(PieceKind kind) => kind switch
    {
        PieceKind.Runway => "runway",
        PieceKind.Gates => "finish gates",
        PieceKind.Plate => "win plate (multiplier)",
        PieceKind.Coin => "coin: taken, missed",
        PieceKind.Canister => "canister",
        PieceKind.Rock => "rock",
        PieceKind.Car => "car",
        PieceKind.Animal => "animal",
        _ => "enemy airplane",
    };

    /// <summary>
    /// Gives 0 without a font, so centring code can call it without a check.
    /// </summary>
    private float Measure(string text, float size) => _font?.Measure(text, size) ?? 0;

    private void Text(Raster r, string text, Vector2 at, float size, Color color, bool outlined = false)
    {
        if (_font == null) return;
        if (outlined) _font.DrawOutlined(r, text, at, size, color, Shadow with { A = 0.9f });
        else _font.Draw(r, text, at, size, color);
    }

    // Adding 0 turns a negative zero into a plain one.
    private static string Units(float value) => (MathF.Round(value) + 0f).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounded for display only; drawing uses the exact scale.
    /// </summary>
    private string Pixels(float units) => (units * _scale).ToString("0", CultureInfo.InvariantCulture);
}
