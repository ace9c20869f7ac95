using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Warns of the level's enemy airplane while it is a threat: a marker over it on screen, or held at the screen's edge
/// when it is out of view, from the moment it would reach the player within a few seconds at the speed the two are
/// closing (or lies close ahead, as a slower enemy keeping pace does) until it has gone past or broken.
/// </summary>
public class EnemyWarningSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>The marker; its anchors should sit at its parent's bottom-left corner, which is where it is placed from.</summary>
    [Setting, Required] private RectLayout _marker = null!;
    /// <summary>Seconds before the enemy would reach the player at which the warning starts.</summary>
    [Setting] private float _warnSeconds = 4f;
    /// <summary>Within this distance ahead the warning shows however slowly the two close.</summary>
    [Setting] private float _warnDistance = 40f;
    /// <summary>How far inside the screen's edges the marker is held, in reference units.</summary>
    [Setting] private float _edgeMargin = 90f;
    /// <summary>The marker's caption (its badge and its text), drawn over the frame unless that would put it among the
    /// read-outs at the top of the screen; then it goes beside the frame.</summary>
    [Setting] private RectLayout[] _caption = [];
    /// <summary>How far down from the top the read-outs reach, in reference units.</summary>
    [Setting] private float _readoutsBottom = 190f;
    /// <summary>How far the caption's centre stands above the frame's top edge, in reference units (beside the frame,
    /// the same gap is kept between the two).</summary>
    [Setting] private float _captionOffset = 50f;

    private float _lastGap;
    private bool _hasLastGap;

    public RectLayout Marker => _marker;
    public float WarnSeconds => _warnSeconds;
    public float WarnDistance => _warnDistance;
    public float EdgeMargin => _edgeMargin;
    public IReadOnlyList<RectLayout> Caption => _caption;
    public float ReadoutsBottom => _readoutsBottom;

    /// <summary>Whether the warning shows now.</summary>
    public bool Showing => _marker.GameObject.ActiveSelf;

    public void OnInit()
    {
        _hasLastGap = false;
        _marker.GameObject.SetActive(false);
    }

    public void OnUpdate()
    {
        bool threat = Threat(out var enemy);
        if (threat != Showing) _marker.GameObject.SetActive(threat);
        if (threat) Place(enemy);
    }

    private bool Threat(out Vector3 enemyAt)
    {
        enemyAt = default;
        var level = game.LevelComponent;
        var airplane = game.PlayerAirplaneComponent;
        if (level == null || airplane == null || !level.IsEnemyAirplaneAtLevel || level.EnemyAirplaneComponent is not { } enemy) return false;
        enemyAt = enemy.Transform.Position;
        // Along the level: how far ahead the enemy is, and how fast that shrinks.
        float gap = enemyAt.Z - game.PlayerAirplane!.Position.Z;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return Showing; // time stands still: so does the warning
        float closing = _hasLastGap ? (_lastGap - gap) / dt : 0f;
        _lastGap = gap;
        _hasLastGap = true;
        if (!airplane.NormalAirplane.ActiveSelf || !enemy.GetNormalAirplane().ActiveSelf || gap < 0f) return false;
        return gap <= _warnDistance || (closing > 0f && gap <= closing * _warnSeconds);
    }

    /// <summary>Puts the marker over the enemy on screen, held inside the screen's edges.</summary>
    private void Place(Vector3 enemyAt)
    {
        var camera = Camera.Main;
        var canvas = UIModule.FindCanvas(_marker.Transform);
        if (camera == null || canvas == null) return;
        int width = Screen.Width, height = Screen.Height;
        var p = camera.WorldToScreenPoint(enemyAt, width, height);
        // Ahead of the player but behind the camera (a steep dive): toward the bottom edge.
        if (p.Z <= 0f) p = new Vector3(width * 0.5f, height, p.Z);
        float scale = canvas.ScaleFactor;
        float margin = _edgeMargin * scale;
        float x = Math.Clamp(p.X, margin, MathF.Max(margin, width - margin));
        float y = Math.Clamp(p.Y, margin, MathF.Max(margin, height - margin));
        var parent = _marker.Transform.Parent?.GameObject.GetComponent<RectLayout>()?.ScreenRect ?? canvas.ScreenRect;
        _marker.anchoredPosition = new Vector2((x - parent.X) / scale, (parent.Y + parent.Height - y) / scale);
        PlaceCaption(y / scale, x > width * 0.5f);
    }

    /// <summary>Over the frame, or beside it, on the side toward the middle of the screen, when the frame stands so
    /// high that the caption would meet the read-outs (under it is where the lessons' banner shows).</summary>
    private void PlaceCaption(float centreFromTop, bool rightHalf)
    {
        float frameTop = centreFromTop - _marker.sizeDelta.Y * 0.5f;
        float half = CaptionHalfHeight();
        bool beside = frameTop - _captionOffset - half < _readoutsBottom;
        foreach (var part in _caption)
        {
            Vector2 anchor, at;
            if (!beside) (anchor, at) = (new Vector2(0.5f, 1f), new Vector2(0f, _captionOffset));
            else
            {
                float side = rightHalf ? -1f : 1f;
                anchor = new Vector2(rightHalf ? 0f : 1f, 0.5f);
                at = new Vector2(side * (part.sizeDelta.X * 0.5f + _captionOffset - half), 0f);
            }
            if (part.anchorMin == anchor && part.anchoredPosition == at) continue;
            part.anchorMin = anchor;
            part.anchorMax = anchor;
            part.anchoredPosition = at;
        }
    }

    private float CaptionHalfHeight()
    {
        float half = 0f;
        foreach (var part in _caption) half = MathF.Max(half, part.sizeDelta.Y * 0.5f);
        return half;
    }
}
