using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// What a win looks like: a burst over the plate the airplane stopped on, the level's own finale if it has one (see
/// <see cref="LevelLookComponent.WinFinale"/>), and once the result screen has counted the coins, the multiplier's
/// flourish: it swells, flares and settles back.
/// </summary>
public class WinEffectsSystem : GameSystem, IIniting, IUpdating
{
    [Setting, Required] private Template _plateBurst = null!;
    /// <summary>How far over the airplane the burst goes off.</summary>
    [Setting] private float _burstHeight = 3f;
    /// <summary>How much larger the multiplier grows at the height of its flourish.</summary>
    [Setting] private float _flourishScale = 1.45f;
    [Setting] private float _flourishSeconds = 0.6f;
    [Setting] private Color _flourishColor = new(1f, 0.98f, 0.85f, 1f);

    private WinCoinsDisplaySystem? _counting;
    private Label? _multiplier;
    private float _fontSize;
    private Color _color;
    private bool _shrinks;
    private float _flourish = -1f;
    private bool _flourished;

    public Template PlateBurst => _plateBurst;

    /// <summary>How far through its flourish the multiplier is, 0 to 1; below 0 before it starts.</summary>
    public float Flourish => _flourished ? 1f : _flourish < 0f ? -1f : Math.Min(_flourish / _flourishSeconds, 1f);

    public void OnInit()
    {
        var airplane = game.PlayerAirplane;
        if (airplane != null)
        {
            var at = airplane.Position;
            Instantiate(_plateBurst, at + new Vector3(0f, _burstHeight, 0f), Quaternion.Identity);
            var finale = game.LevelComponent?.GameObject.GetComponent<LevelLookComponent>()?.WinFinale;
            if (finale != null) Instantiate(finale, at, Quaternion.Identity);
        }
        _counting = Transform.Parent?.GameObject.GetComponentInChildren<WinCoinsDisplaySystem>();
        _multiplier = _counting?.Multiplier;
        if (_multiplier == null) return;
        _fontSize = _multiplier.fontSize;
        _color = _multiplier.color;
        _shrinks = _multiplier.shrinkToFit;
        _flourish = -1f;
        _flourished = false;
    }

    public void OnUpdate()
    {
        if (_multiplier == null || _counting == null || _flourished) return;
        if (_flourish < 0f)
        {
            if (!_counting.CountingDone) return;
            _flourish = 0f;
            // It may outgrow its box while it swells.
            _multiplier.shrinkToFit = false;
        }
        else
        {
            _flourish += Time.DeltaTime;
        }
        float k = Math.Min(_flourish / MathF.Max(_flourishSeconds, 1e-3f), 1f);
        // Up fast, down slower: the swell peaks a third of the way in.
        float swell = k < 1f / 3f ? MathF.Sin(k * 1.5f * MathF.PI) : MathF.Cos((k - 1f / 3f) * 0.75f * MathF.PI);
        _multiplier.fontSize = _fontSize * (1f + (_flourishScale - 1f) * swell);
        _multiplier.color = Color.Lerp(_color, _flourishColor, swell);
        if (k < 1f) return;
        _multiplier.fontSize = _fontSize;
        _multiplier.color = _color;
        _multiplier.shrinkToFit = _shrinks;
        _flourished = true;
    }
}
