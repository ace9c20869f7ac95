using Glidepath.Engine;
using Orvel;

/// <summary>
/// Explains each mechanic the first time the player meets it: a banner over the flight that does not stop play, shown
/// for a few seconds when a canister, the lanes, an animal or rock (or the edge of the level) or the enemy airplane
/// first comes near. What has been shown is kept in <see cref="LessonsStore"/> and written when the run ends (the win
/// and lose states write it), not in the middle of a flight.
/// </summary>
public class LessonsSystem : GameSystem, IIniting, IUpdating, IDisposing
{
    [Setting, Required] private GameObject _banner = null!;
    [Setting, Required] private Label _heading = null!;
    [Setting, Required] private Label _line = null!;
    /// <summary>Another lesson on screen (the steering hand): a banner waits until it has gone, so one text shows at a time.</summary>
    [Setting] private GameObject? _waitWhileShown;
    [Setting] private float _showSeconds = 4f;
    [Setting] private float _fadeSeconds = 0.3f;
    /// <summary>How far ahead, and to either side, a canister, a lane, an animal or a rock is met.</summary>
    [Setting] private float _meetDistance = 90f;
    [Setting] private float _enemyMeetDistance = 250f;
    /// <summary>How close to the side of the allowed volume the airplane has met the edge.</summary>
    [Setting] private float _edgeDistance = 12f;
    [Setting] private string _canistersHeading = "CANISTERS";
    [Setting] private string _canistersLine = "Fly through them to stay aloft";
    [Setting] private string _lanesHeading = "LANES";
    [Setting] private string _lanesLine = "Its number multiplies your coins";
    [Setting] private string _hazardsHeading = "ANIMALS, ROCKS, EDGE POSTS";
    [Setting] private string _hazardsLine = "Touch one and the airplane breaks";
    [Setting] private string _enemyHeading = "ENEMY AIRPLANE";
    [Setting] private string _enemyLine = "Touching it breaks you: turn aside";

    /// <summary>The pieces of the level each lesson is met at, with how far each reaches toward the player along the level.</summary>
    private readonly List<(Transform Piece, float Reach)>[] _pieces = [new(), new(), new(), new()];
    private BoundsCrashingSystem? _volume;
    private Image[] _images = [];
    private Label[] _labels = [];
    private Color[] _imageColors = [];
    private Color[] _labelColors = [];
    private float _shownFor;

    public GameObject Banner => _banner;
    public Label Heading => _heading;
    public Label Line => _line;
    public float ShowSeconds => _showSeconds;
    public float FadeSeconds => _fadeSeconds;
    public float MeetDistance => _meetDistance;
    public float EnemyMeetDistance => _enemyMeetDistance;
    public float EdgeDistance => _edgeDistance;

    /// <summary>The lesson on the banner now, or none.</summary>
    public Lesson Showing { get; private set; }

    public void OnInit()
    {
        _images = _banner.GetComponentsInChildren<Image>(includeInactive: true);
        _labels = _banner.GetComponentsInChildren<Label>(includeInactive: true);
        _imageColors = new Color[_images.Length];
        _labelColors = new Color[_labels.Length];
        for (int i = 0; i < _images.Length; i++) _imageColors[i] = _images[i].color;
        for (int i = 0; i < _labels.Length; i++) _labelColors[i] = _labels[i].color;
        _banner.SetActive(false);
        Showing = Lesson.None;
        // What was shown before is read now, with the run, not when the flight first asks.
        _ = LessonsStore.Seen;

        foreach (var list in _pieces) list.Clear();
        var survey = LevelSurvey.Take(GameObject.World, game.LevelComponent!, game.PlayerAirplane);
        _volume = survey.AllowedVolume;
        foreach (var piece in survey.Pieces)
        {
            var lesson = piece.Kind switch
            {
                LevelPieceKind.Canister => Lesson.Canisters,
                LevelPieceKind.Plate => Lesson.Lanes,
                LevelPieceKind.Rock or LevelPieceKind.Animal => Lesson.Hazards,
                _ => Lesson.None,
            };
            if (lesson == Lesson.None) continue;
            var t = piece.Object.Transform;
            float reach = piece.Bounds is { } box ? t.Position.Z - box.Min.Z : 0f;
            _pieces[Index(lesson)].Add((t, reach));
        }
        if (survey.Enemy is { } enemy) _pieces[Index(Lesson.Enemy)].Add((enemy.Transform, 0f));
    }

    public void OnUpdate()
    {
        if (Showing != Lesson.None)
        {
            _shownFor += Time.DeltaTime;
            Fade();
            return;
        }
        if (game.airplaneState is AirplaneState.Stopped or AirplaneState.Broken || !game.PlayerAirplaneComponent!.NormalAirplane.ActiveSelf) return;
        if (_waitWhileShown != null && _waitWhileShown.ActiveInHierarchy) return;
        var seen = LessonsStore.Seen;
        foreach (var lesson in LessonsStore.Known)
        {
            if ((seen & lesson) != 0 || !Met(lesson)) continue;
            Show(lesson);
            return;
        }
    }

    /// <summary>A restart in the middle of a run still remembers what it showed.</summary>
    public void OnDispose() => LessonsStore.Save();

    private bool Met(Lesson lesson)
    {
        var airplane = game.PlayerAirplane!.Position;
        float reach = lesson == Lesson.Enemy ? _enemyMeetDistance : _meetDistance;
        var pieces = _pieces[Index(lesson)];
        for (int i = 0; i < pieces.Count; i++)
        {
            var (piece, toward) = pieces[i];
            if (!EngineObject.IsAlive(piece) || !piece.GameObject.ActiveInHierarchy) continue;
            var at = piece.Position;
            float ahead = at.Z - toward - airplane.Z;
            if (ahead >= 0f && ahead <= reach && MathF.Abs(at.X - airplane.X) <= reach) return true;
        }
        return lesson == Lesson.Hazards && NearTheEdge(airplane);
    }

    private bool NearTheEdge(System.Numerics.Vector3 airplane) =>
        _volume != null && (game.airplaneState == AirplaneState.Crashed
            || MathF.Abs(airplane.X - game.LevelComponent!.Road.Position.X) >= _volume.MaxDistanceX - _edgeDistance);

    private void Show(Lesson lesson)
    {
        (_heading.Text, _line.Text) = lesson switch
        {
            Lesson.Canisters => (_canistersHeading, _canistersLine),
            Lesson.Lanes => (_lanesHeading, _lanesLine),
            Lesson.Hazards => (_hazardsHeading, _hazardsLine),
            _ => (_enemyHeading, _enemyLine),
        };
        Showing = lesson;
        _shownFor = 0f;
        LessonsStore.MarkSeen(lesson);
        _banner.SetActive(true);
        Fade();
    }

    // In over the first moments, out over the last; then the banner goes and the next lesson may come.
    private void Fade()
    {
        if (_shownFor >= _showSeconds)
        {
            _banner.SetActive(false);
            Showing = Lesson.None;
            return;
        }
        float fade = MathF.Max(_fadeSeconds, 1e-3f);
        float opacity = Math.Clamp(MathF.Min(_shownFor, _showSeconds - _shownFor) / fade, 0f, 1f);
        for (int i = 0; i < _images.Length; i++) _images[i].color = _imageColors[i] with { A = _imageColors[i].A * opacity };
        for (int i = 0; i < _labels.Length; i++) _labels[i].color = _labelColors[i] with { A = _labelColors[i].A * opacity };
    }

    private static int Index(Lesson lesson) => lesson switch
    {
        Lesson.Canisters => 0,
        Lesson.Lanes => 1,
        Lesson.Hazards => 2,
        _ => 3,
    };
}
