/*
 * Works the options screen with scripted pointer and key events and checks that a change reaches
 * the stored settings, the running engine and the panel that opened the screen. House prepares a
 * harness, loads the level, sets the script and steps through it, while Click, RowY and
 * ControlButton turn a control into script text. Script frames are absolute, so a script set later
 * in a test is written relative to h.Frame. The second class opens the same screen from the main
 * menu and checks the volume slider there.
 */
using Hush.Engine.Audio;
using Hush.Engine.Input;
using Hush.Engine.Rendering;
using Hush.Engine.UI;
using Hush.Game.Control;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Control;

/// <summary>The options screen worked with the pointer and keys as a player would, and the stored options at level start.</summary>
public class OptionsTests
{
    // Screen points in the 1280 x 720 window: the pause panel's Options control, then the options screen's rows.
    private const string OpenOptions = """
        240 down Pause
        250 pointer down 640 500
        251 pointer up 640 500

        """;

    /// <summary>
    /// Press on one frame and release on the next. The closing line break lets the pieces be
    /// joined: Click(260, 642, 91) gives "260 pointer down 642 91" and "261 pointer up 642 91".
    /// </summary>
    private static string Click(int frame, int x, int y) => $"{frame} pointer down {x} {y}\n{frame + 1} pointer up {x} {y}\n";

    /// <summary>
    /// The x positions shared by the rows: minus on the left, plus on the right, and a toggle
    /// midway, (642 + 818) / 2 = 730.
    /// </summary>
    private const int Plus = 818, Minus = 642, Toggle = 730;
    /// <summary>
    /// Rows lie 34 pixels apart from y 91 down: row 2 is at 159, row 5 at 261.
    /// </summary>
    private static int RowY(int row) => 91 + (34 * row);
    /// <summary>
    /// The key controls fill two columns from left to right, then down. Index 4 is even, so it is
    /// in the left column at x 465, on the third line at y 334 + 2 * 32 = 398.
    /// </summary>
    private static (int X, int Y) ControlButton(int index) => (index % 2 == 0 ? 465 : 815, 334 + (index / 2 * 32));

    private static GameHarness House(string script, int frames, Action<GameHarness>? before = null)
    {
        // The order matters: what before stores has to be in the settings when the level loads and
        // reads them. The caller owns the harness and disposes it.
        var h = new GameHarness();
        before?.Invoke(h);
        Assert.True(h.App.Scenes.LoadScene("House"));
        h.SetScript(script);
        h.Step(frames);
        return h;
    }

    private static Camera MainCamera(GameHarness h) => Camera.FindMain(h.Scene)!;

    [Fact]
    public void EveryValueIsStoredAndAppliedAtOnceAndBackReturnsToThePausePanel()
    {
        var (jumpX, jumpY) = ControlButton(4);
        // The clicks are at least four frames apart, so each press and release is over before the
        // next begins. The click at 284 makes Jump wait for a key and the j at 288 answers it. The
        // last release is at 293, within the 300 steps.
        using var h = House(OpenOptions
            + Click(260, Minus, RowY(0))   // volume 100 % -> 90 %
            + Click(264, Plus, RowY(1))    // sensitivity 50 -> 55
            + Click(268, Toggle, RowY(2))  // invert look on
            + Click(272, Plus, RowY(3))    // brightness 100 % -> 110 %
            + Click(276, Plus, RowY(4))    // field of view 65 -> 70
            + Click(280, Toggle, RowY(5))  // captions off
            + Click(284, jumpX, jumpY) + "288 key j\n"
            + Click(292, 870, 664),        // Back
            300);
        var settings = h.App.Settings;
        var options = h.Find<OptionsMenu>();
        var control = h.Find<GameControll>();

        // Each option is checked twice, in the store and where it takes effect, since either could
        // be changed without the other.
        Assert.Equal(0.9f, settings.GetFloat("Volume"), 3);
        Assert.Equal(0.9f, h.Scene.GetOrAddSystem<AudioSystem>().MasterVolume, 3);
        Assert.Equal(0.9f, control.volumeSlider!.Value, 3); // a focus change stores the slider: it must agree
        Assert.Equal(55f, settings.GetFloat("Sensitivity"));
        Assert.Equal(55f, h.Find<PlayerController>().mouseSensetivity);
        Assert.Equal(55f, control.sensitivitySlider!.Value);
        Assert.Equal(1, settings.GetInt(ComfortSettings.InvertLookKey));
        Assert.True(h.App.Input.Bindings.InvertLook);
        Assert.Equal(1.1f, settings.GetFloat(ComfortSettings.BrightnessKey), 3);
        Assert.Equal(1.1f, RenderingSystem.Of(h.Scene).Brightness, 3);
        Assert.Equal(70f, settings.GetFloat(ComfortSettings.FieldOfViewKey));
        Assert.Equal(70f, MainCamera(h).FieldOfView);
        Assert.False(ComfortSettings.CaptionsOn(settings));
        Assert.Equal(KeyCode.J, settings.GetInt("Key Jump"));
        Assert.Equal(KeyCode.J, h.App.Input.Bindings.GetPrimaryKey("Jump"));

        Assert.False(options.IsOpen);
        Assert.True(control.Paused); // still paused, its panel back
        Assert.True(control.pausePanel!.ActiveSelf);
        Assert.False(h.App.Input.NamedInputSuspended);
    }

    [Fact]
    public void EscCancelsAWaitForAKeyThenClosesTheScreenAndNeverEndsThePause()
    {
        var (jumpX, jumpY) = ControlButton(4);
        // The run stops at 266, just after the only Esc, so the state between the first and the
        // second Esc can be looked at.
        using var h = House(OpenOptions + Click(260, jumpX, jumpY) + "264 key escape\n", 266);
        var options = h.Find<OptionsMenu>();
        var control = h.Find<GameControll>();
        Assert.True(options.IsOpen);
        // -1 means that no control is waiting for a key. Jump keeps Space, so Esc ended the wait
        // and was not taken as the new key.
        Assert.Equal(-1, options.Capturing);
        Assert.Equal(KeyCode.Space, h.App.Input.Bindings.GetPrimaryKey("Jump"));
        Assert.False(control.pausePanel!.ActiveSelf); // covered while the screen is open
        Assert.True(control.Paused);
        // The screen lists the window's own keys too.
        Assert.Contains(h.Scene.GetOrAddSystem<UiSystem>().DrawList.Commands.ToArray(), c => c.Text?.Contains("F11 full screen", StringComparison.Ordinal) == true);

        // With no wait left to cancel, this Esc closes the screen. It must not reach the pause as
        // well, or the game would resume behind the player's back.
        h.SetScript($"{h.Frame + 2} key escape\n");
        h.Step(3);
        Assert.False(options.IsOpen);
        Assert.True(control.Paused);
        Assert.True(control.pausePanel.ActiveSelf);
    }

    [Fact]
    public void GivingAControlAnotherControlsKeySwapsThemAndResetGoesBackToTheFile()
    {
        var (forwardX, forwardY) = ControlButton(0);
        // Space belongs to Jump at this point. Forward takes it and Jump gets Forward's old W in
        // return, so neither control is left without a key and no key serves both.
        using var h = House(OpenOptions + Click(260, forwardX, forwardY) + "264 key space\n", 270);
        var bindings = h.App.Input.Bindings;
        Assert.Equal(KeyCode.Space, bindings.GetPrimaryKey("Vertical+"));
        Assert.Equal(KeyCode.W, bindings.GetPrimaryKey("Jump"));
        Assert.Equal(KeyCode.W, h.App.Settings.GetInt("Key Jump"));

        // Clicks the reset control, pressed two frames from now and released one later, which four
        // steps cover.
        h.SetScript(Click((int)h.Frame + 2, 410, 664));
        h.Step(4);
        Assert.Equal(KeyCode.W, h.App.Input.Bindings.GetPrimaryKey("Vertical+"));
        Assert.Equal(KeyCode.Space, h.App.Input.Bindings.GetPrimaryKey("Jump"));
        // Reset removes the stored key instead of storing the default, so the bindings from the
        // file count again.
        Assert.False(h.App.Settings.HasKey("Key Jump"));
    }

    [Fact]
    public void StoredOptionsAreAppliedAtLevelStartAndDamagedOnesFallBack()
    {
        using var h = House("", 2, h =>
        {
            h.App.Settings.SetInt(ComfortSettings.InvertLookKey, 1);
            h.App.Settings.SetFloat(ComfortSettings.BrightnessKey, 1.5f);
            h.App.Settings.SetFloat(ComfortSettings.FieldOfViewKey, 80f);
            h.App.Settings.SetInt("Key Jump", KeyCode.J);
            // Not a usable key code: Crouch has to fall back to its own C while the valid Jump key
            // beside it is still applied.
            h.App.Settings.SetInt("Key Crouch", 99999);
        });
        Assert.True(h.App.Input.Bindings.InvertLook);
        Assert.Equal(1.5f, RenderingSystem.Of(h.Scene).Brightness);
        Assert.Equal(80f, MainCamera(h).FieldOfView);
        Assert.Equal(KeyCode.J, h.App.Input.Bindings.GetPrimaryKey("Jump"));
        Assert.Equal(KeyCode.C, h.App.Input.Bindings.GetPrimaryKey("Crouch"));

        // Far out of range, so the value is ignored and one log line names the setting.
        using var bad = House("", 2, h => h.App.Settings.SetFloat(ComfortSettings.FieldOfViewKey, 1e6f));
        Assert.Equal(65f, MainCamera(bad).FieldOfView); // the level's own
        Assert.Single(bad.Log.Lines, x => x.Message.Contains("Setting 'FieldOfView'", StringComparison.Ordinal));
    }

    [Fact]
    public void APadWalksAndLooksThePlayerInTheHouse()
    {
        // The level opens with the player locked, so it first runs 240 frames to let him move
        // before the sticks are pushed.
        using var h = House("", 240);
        var player = h.Find<PlayerController>().Object;
        var start = player.Position;
        float yaw = player.EulerAngles.Y;
        h.SetScript($"{h.Frame + 1}-{h.Frame + 60} pad lefty 1\n{h.Frame + 1}-{h.Frame + 60} pad rightx 1\n");
        h.Step(60);
        Assert.True((player.Position - start).Length() > 1f, $"moved {(player.Position - start).Length()}");
        // Brings the difference into 0 to 360 so that a turn past the full circle still counts
        // forwards: from 350 to 150 is -200, which becomes 160.
        float turned = ((player.EulerAngles.Y - yaw) % 360f + 360f) % 360f;
        Assert.InRange(turned, 140f, 175f); // about 160 degrees a second at sensitivity 50
    }
}

/// <summary>The same screen from the main menu.</summary>
public class MenuOptionsTests
{
    [Fact]
    public void TheMenuOpensTheScreenKeepsItsVolumeSliderInStepAndComesBackOnBack()
    {
        using var h = new GameHarness();
        Assert.True(h.App.Scenes.LoadScene("MainMenu"));
        // The menu's Options control, then the screen's volume minus and Back.
        h.SetScript("""
            30 pointer down 270 480
            31 pointer up 270 480
            36 pointer down 642 91
            37 pointer up 642 91
            """);
        // Stops between the two clicks, after the release at 31 and before the press at 36, to
        // check that the screen is open and covers the menu.
        h.Step(34);
        var options = h.Find<OptionsMenu>();
        var menu = h.Scene.FindByName("Menu")!;
        Assert.True(options.IsOpen);
        Assert.False(menu.ActiveSelf);

        // Goes on to frame 40, past the second click: one press on minus takes the volume from 1
        // to 0.9.
        h.Step(6);
        Assert.Equal(0.9f, h.App.Settings.GetFloat("Volume"), 3);
        options.Close();
        h.Step();
        Assert.True(menu.ActiveSelf);
        // The menu has a volume slider of its own, which nobody touched: it has to show the value
        // set on the options screen.
        Assert.Equal(0.9f, h.Find<Hush.Game.Menus.MainMenu>().volumeSlider!.Value, 3);
    }
}
