using Glidepath.Engine;

/// <summary>The player's own choices: how loud, whether the gamepad rumbles, full screen, and the steering keys.</summary>
public sealed class PlayerSettings
{
    public const float DefaultMasterVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;
    public const float DefaultMusicVolume = 0.7f;
    public const Key DefaultSteerLeft = Key.Left;
    public const Key DefaultSteerRight = Key.Right;

    /// <summary>Everything that sounds, 0..1.</summary>
    public float masterVolume = DefaultMasterVolume;
    /// <summary>The flight's and the interface's effects, 0..1, under the master volume; the win and lose tunes follow the master alone.</summary>
    public float effectsVolume = DefaultEffectsVolume;
    /// <summary>The music, 0..1, under the master volume.</summary>
    public float musicVolume = DefaultMusicVolume;
    public bool vibration = true;
    public bool fullscreen;
    public Key steerLeft = DefaultSteerLeft;
    public Key steerRight = DefaultSteerRight;

    /// <summary>Keys a player cannot steer with: they pause, resume, switch full screen, or work the free camera
    /// (F2, F3) and the content reload (F5) of a development build.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Count or Key.Escape or Key.P or Key.F11 or Key.Enter or Key.F2 or Key.F3 or Key.F5;

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();
}
