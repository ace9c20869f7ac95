/*
 * Checks how UIManager opens, closes and finds screens, how it sets the shared background, and how
 * screen buttons drive the game. The helpers build screens and a manager in code; they are called
 * inside the fixture's Scene, so callbacks start only when all the objects exist. After that the
 * tests use UIManager's static methods and read the result from the active flags of the objects.
 * The last test adds the entry object and two states, so that a button press runs through
 * Bootstrap.
 */
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Framework;

public class ScreenTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A screen object with its content as first child.</summary>
    private T Screen<T>(EGamestate type, bool useBackground = false) where T : UIScreen, new()
    {
        var go = new GameObject(type + "Screen");
        var content = new GameObject(type + "Content");
        // Makes the content child 0 of the screen, the object that Shown looks at.
        content.Transform.SetParent(go.Transform, false);
        var screen = go.AddComponent<T>();
        screen.type = type;
        screen.useBackground = useBackground;
        screen.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1);
        return screen;
    }

    /// <summary>A screen whose button is one of its authored settings, as in the game scene.</summary>
    private static T ScreenWithButton<T>(EGamestate type, string buttonField) where T : UIScreen =>
        Authored.Build($$"""
            {
              "name": "{{type}}Screen",
              "components": [{ "$type": "{{typeof(T).Name}}", "type": "{{type}}", "{{buttonField}}": { "ref": "button" } }],
              "children": [{ "name": "{{type}}Content" }, { "name": "Button", "id": "button", "components": [{ "$type": "Button" }] }]
            }
            """).GetComponent<T>()!;

    /// <summary>
    /// Builds the manager together with the image it controls. It belongs inside the Scene callback
    /// with the screens, and the image is returned so that a test can read its state.
    /// </summary>
    private Image Background()
    {
        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        var image = new GameObject("Background").AddComponent<Image>();
        manager.backgroundScreen = image;
        return image;
    }

    /// <summary>
    /// Reads the flag of the content and not of the screen object, which can stay active while the
    /// screen is closed.
    /// </summary>
    private static bool Shown(UIScreen s) => s.Transform.GetChild(0).GameObject.ActiveSelf;

    [Fact]
    public void OpeningAScreenClosesEveryOtherFirstSoAnElementListedBothWaysEndsHidden()
    {
        UIScreen menu = null!, game = null!;
        GameObject shared = null!;
        Image background = null!;
        _f.Scene(() =>
        {
            menu = Screen<UIScreen>(EGamestate.Menu, useBackground: true);
            game = Screen<UIScreen>(EGamestate.Game);
            shared = new GameObject("Shared");
            // Closing Menu shows the shared element and opening Game hides it. It ends hidden only
            // if the closing comes first; in the other order Menu's closing would bring it back.
            menu.elementsToShowOnHide = [shared];
            game.elementsToHideOnOpen = [shared];
            background = Background();
        });

        UIManager.OpenScreen(EGamestate.Menu);
        Assert.True(Shown(menu));
        Assert.True(background.GameObject.ActiveSelf);

        UIManager.OpenScreen(EGamestate.Game);
        Assert.False(Shown(menu));
        Assert.True(Shown(game));
        Assert.False(shared.ActiveSelf);
        // No background for this screen, yet it still gets the screen's picture and tint.
        Assert.False(background.GameObject.ActiveSelf);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), background.Color);
    }

    [Fact]
    public void AnAdditionalScreenOpensBesideTheStateScreenAndAMissingOneIsAnError()
    {
        UIScreen menu = null!, win = null!;
        Image background = null!;
        _f.Scene(() =>
        {
            menu = Screen<UIScreen>(EGamestate.Menu, useBackground: true);
            win = Screen<UIScreen>(EGamestate.Win);
            background = Background();
        });
        UIManager.OpenScreen(EGamestate.Menu);
        // Win does not use a background, yet opening it additionally leaves both Menu and the
        // background that Menu switched on as they are.
        UIManager.OpenScreenAdditionaly(EGamestate.Win);
        Assert.True(Shown(menu));
        Assert.True(Shown(win));
        Assert.True(background.GameObject.ActiveSelf);
        // No screen was built for Lose. Opening it additionally throws, while OpenScreen below
        // accepts the same state and merely closes the others.
        Assert.Throws<KeyNotFoundException>(() => UIManager.OpenScreenAdditionaly(EGamestate.Lose));

        UIManager.OpenScreen(EGamestate.Lose); // no screen: all close, background untouched
        Assert.False(Shown(menu));
        Assert.False(Shown(win));
        Assert.True(background.GameObject.ActiveSelf);
    }

    [Fact]
    public void PlainScreensAreReachableByStateOnlyAndDerivedOnesByClassToo()
    {
        UIScreen plain = null!;
        GameUIScreen derived = null!;
        _f.Scene(() =>
        {
            plain = Screen<UIScreen>(EGamestate.Menu);
            // Built from authored content because the button is a reference that the screen
            // receives as a setting.
            derived = ScreenWithButton<GameUIScreen>(EGamestate.Game, "_restartButton");
            Background();
        });
        Assert.Same(plain, UIManager.GetUIScreen(EGamestate.Menu));
        Assert.Same(derived, UIManager.GetUIScreen<GameUIScreen>());
        // No MenuUIScreen is in the scene. The plain screen of the Menu state does not stand in
        // for it, as lookup by class does not go by state.
        Assert.Throws<KeyNotFoundException>(() => UIManager.GetUIScreen<MenuUIScreen>());
    }

    [Fact]
    public void AScreenOnAnInactiveObjectIsNotRegisteredAndTwoScreensOfOneStateAreAnError()
    {
        _f.Scene(() =>
        {
            // Switched off while the scene is still being built, so it is already inactive when
            // callbacks start.
            Screen<UIScreen>(EGamestate.Menu).GameObject.SetActive(false);
            Background();
        });
        Assert.Throws<KeyNotFoundException>(() => UIManager.GetUIScreen(EGamestate.Menu));

        // The fixture's world has RethrowExceptions set, so the error of the second registration
        // comes out of Scene itself.
        Assert.Throws<ArgumentException>(() => _f.Scene(() =>
        {
            Screen<UIScreen>(EGamestate.Game);
            Screen<UIScreen>(EGamestate.Game);
            Background();
        }));
    }

    [Fact]
    public void ThePreviewSeesOnlyScreensOnActiveObjectsAndWithoutOneFailsBeforeClosingAnything()
    {
        UIScreen menu = null!, hidden = null!;
        GameObject restoredOnClose = null!;
        UIManager manager = null!;
        _f.Scene(() =>
        {
            menu = Screen<UIScreen>(EGamestate.Menu);
            hidden = Screen<UIScreen>(EGamestate.Win);
            restoredOnClose = new GameObject("Restored");
            // Serves as a marker: it would be switched on if the inactive Win screen were closed.
            hidden.elementsToShowOnHide = [restoredOnClose];
            hidden.GameObject.SetActive(false);
            Background();
        });
        manager = EngineObject.FindObjectOfType<UIManager>()!;
        // Objects start active, so the marker has to be switched off before it can show anything.
        restoredOnClose.SetActive(false);
        UIManager.OpenScreen(EGamestate.Menu);

        manager.previewScreen = EGamestate.Win; // only on a switched-off object
        Assert.Throws<InvalidOperationException>(manager.ShowPreview);
        // Menu is still open, so the preview looked for its screen before it closed any.
        Assert.True(Shown(menu));

        manager.HidePreview();
        Assert.False(Shown(menu));
        Assert.False(restoredOnClose.ActiveSelf); // the switched-off screen was not closed

        manager.previewScreen = EGamestate.Menu;
        manager.ShowPreview();
        Assert.True(Shown(menu));
    }

    [Fact]
    public void ChangingTheBackgroundWithOnlyAPictureMakesTheTintOpaqueWhite()
    {
        Image background = null!;
        _f.Scene(() => background = Background());
        // Starts from a colour other than white, so the white below can only come from
        // ChangeBackground.
        background.Color = Color.Red;
        var sprite = new Sprite("sprites/sky");
        UIManager.ChangeBackground(sprite);
        Assert.Same(sprite, background.Sprite);
        Assert.Equal(Color.White, background.Color);
    }

    [Fact]
    public void TheMenuButtonStartsTheGameWithoutVibratingAndTheRestartButtonsVibrateFirst()
    {
        MenuUIScreen menu = null!;
        GameUIScreen gameScreen = null!;
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, [EGamestate.Game], typeof(ProbeSystem));
            _f.State(EGamestate.Game, false, [EGamestate.Win], typeof(SecondProbeSystem));
            menu = ScreenWithButton<MenuUIScreen>(EGamestate.Menu, "_tapToStartButton");
            gameScreen = ScreenWithButton<GameUIScreen>(EGamestate.Game, "_restartButton");
            Background();
        });
        // Lets the entry object start the game in Menu, the state from which the button press
        // leads to Game.
        _f.Frame();
        // Gives the restart scenes to load. No frame follows the restart click, so the load stays
        // pending and the current world can still be examined.
        _f.World.Scenes.SetBuildList([new CodeScene("s0", _ => { }), new CodeScene("s1", _ => { })]);

        menu.TapToStartButton!.onClick.Invoke();
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(Shown(gameScreen));
        Assert.Empty(Vibration.Requests);

        // Taken before the click: a restart must repeat the same level and not move on to another.
        int level = Bootstrap.PlayerData.LevelNumberToLoad;
        gameScreen.RestartButton!.onClick.Invoke();
        // The list was empty after the start button, so this single request comes from the restart
        // button.
        Assert.Equal([50L], Vibration.Requests);
        Assert.True(_f.World.Scenes.LoadPending);
        Assert.Equal(level, Bootstrap.PlayerData.LevelNumberToLoad);
    }
}
