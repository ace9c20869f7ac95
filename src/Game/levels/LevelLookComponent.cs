using System.Numerics;
using Glidepath.Engine;

/// <summary>
/// The look of a level, on its root: the sky, the sun, the ambient light, how far the player sees, the edge light that
/// keeps the airplane apart from the land, the mood of its music and the show its win puts on. When the level appears it hands the light to
/// the game scene's camera and sun, so each level has its own season and time of day; the scene reloads for every
/// run, so nothing needs putting back. The sound system plays the level's music while it is flown. The weather stands
/// beside it on the root, as a <see cref="SceneWeather"/>.
/// </summary>
public class LevelLookComponent : Behaviour
{
    [Setting] private Color _sky = new(0.55f, 0.77f, 0.93f, 1f);
    [Setting] private Vector3 _sunDirection = new(-0.4f, -1f, 0.5f);
    [Setting] private Color _sunColor = new(0.82f, 0.8f, 0.74f, 1f);
    [Setting] private Color _ambient = new(0.4f, 0.43f, 0.5f, 1f);
    [Setting] private float _fogStart = 140f;
    [Setting] private float _fogEnd = 420f;
    /// <summary>The colour of the haze at the horizon; left clear it is the sky lightened (a night wants a dark one).</summary>
    [Setting] private Color _fog = Color.Clear;
    /// <summary>
    /// The airplane's edge light: its outline leans to this colour by the alpha. A pale one lifts it out of a night,
    /// a dark one out of snow.
    /// </summary>
    [Setting] private Color _airplaneRim = new(1f, 0.97f, 0.9f, 0.35f);
    /// <summary>The loop played in flight, by its mood; a level that names none keeps the menu's.</summary>
    [Setting] private MusicMood _music = GameMusic.LevelDefault;
    /// <summary>
    /// An effect over the runway when the level is won, beside the plate's burst (the last level's fireworks); none
    /// for most.
    /// </summary>
    [Setting] private Template? _winFinale;

    public Color Sky => _sky;
    public Vector3 SunDirection => _sunDirection;
    public Color SunColor => _sunColor;
    public Color Ambient => _ambient;
    public float FogStart => _fogStart;
    public float FogEnd => _fogEnd;
    public Color Fog => _fog;
    public Color AirplaneRim => _airplaneRim;
    public MusicMood Music => _music;
    public Template? WinFinale => _winFinale;

    protected override void OnEnable() => Apply();

    /// <summary>Gives the scene's main camera this sky and the scene's sun this light and fog.</summary>
    public void Apply()
    {
        var camera = GameObject.World.Module<RenderRegistry>().MainCamera;
        if (camera != null) camera.BackgroundColor = _sky;
        var sun = GameObject.World.FindObjectOfType<SceneLight>();
        if (sun == null) return;
        sun.direction = _sunDirection;
        sun.color = _sunColor;
        sun.ambient = _ambient;
        sun.fogStart = _fogStart;
        sun.fogEnd = _fogEnd;
        sun.fogColor = _fog;
        sun.rimColor = _airplaneRim;
    }
}
