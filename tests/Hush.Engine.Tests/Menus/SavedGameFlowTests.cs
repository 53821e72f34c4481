/*
 * Walks one harness through the whole save cycle: menu, new game, pause panel, save, menu again,
 * Continue, and a check of the restored house. Clicks go through the UI system as pointer events,
 * and scene changes are awaited by stepping frames. The steps depend on each other, since Continue
 * becomes interactable only after the save has been written.
 */
using Hush.Engine.UI;
using Hush.Game.Control;
using Hush.Game.Interact.Doors;
using Hush.Tests.Harness;

namespace Hush.Tests.Menus;

/// <summary>The app from its first scene to a continued game, played with the pointer as a player would.</summary>
public sealed class SavedGameFlowTests
{
    /// <summary>
    /// Tests the name before each step, so a scene that is already active costs no frame.
    /// ActiveScene may be null between scenes, hence the null-conditional; running out of frames
    /// ends in the assertion, which names both scenes.
    /// </summary>
    private static void StepUntil(GameHarness h, string scene, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && h.App.ActiveScene?.Name != scene; i++) h.Step();
        Assert.Equal(scene, h.Scene.Name);
    }

    // Presses and releases the pointer on the middle of the object's rectangle.
    private static void Click(GameHarness h, string path)
    {
        // A missing object stops the test here with its path instead of a bare null reference
        // further on.
        var target = h.Scene.FindPath(path) ?? throw new InvalidOperationException($"No '{path}'.");
        var centre = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var ui = h.Scene.GetSystem<UiSystem>()!;
        ui.PointerDown(centre);
        ui.PointerUp(centre);
        h.Step();
    }

    [Fact]
    public void Start_menu_new_game_save_from_the_pause_panel_continue_and_the_house_is_as_it_was_left()
    {
        using var h = new GameHarness();
        h.App.Scenes.LoadScene(h.App.Scenes.BuildList.StartScene!);
        StepUntil(h, "MainMenu");
        Assert.False(h.Scene.FindPath("Menu/Buttons/Continue")!.GetComponent<Button>()!.Interactable);

        Click(h, "Menu/Buttons/NewGame");
        h.Step(60);
        Assert.Equal("MainMenu", h.Scene.Name); // the two seconds are not up yet
        StepUntil(h, "LoadScene");
        StepUntil(h, "House");
        h.Step(2);

        // The door and the key are moved away from their starting state, so the checks after
        // Continue can't pass on a freshly loaded house.
        h.Scene.FindPath("DoorKitchen")!.GetComponent<Door>()!.InteractDoor(1);
        var key = h.Scene.FindPath("Key")!;
        key.GetComponent<Hush.Engine.Physics.Rigidbody>()!.IsKinematic = true; // it stays where it is put
        key.Position = new System.Numerics.Vector3(5.5f, 0.4f, 2.5f);
        h.Step(90);
        int lives = h.Find<GameControll>().lifeCount;

        // Pause is held for one frame and released for the next, so the game sees a single press.
        h.Input.Button("Pause");
        h.Step();
        h.Input.Button("Pause", false);
        h.Step();
        Assert.True(h.Find<GameControll>().Paused);
        Click(h, "GameControll/PausePanel/SaveButtons/SaveAndLeave");
        Assert.True(File.Exists(Path.Combine(h.DataDir, "save.xml")));
        StepUntil(h, "LoadScene");
        StepUntil(h, "MainMenu");
        Assert.True(h.Scene.FindPath("Menu/Buttons/Continue")!.GetComponent<Button>()!.Interactable);

        Click(h, "Menu/Buttons/Continue");
        StepUntil(h, "LoadScene", 200);
        StepUntil(h, "House");
        h.Step();
        Assert.True(h.Log.Contains("GameLoaded!"));
        Assert.Equal(2, h.Scene.FindPath("DoorKitchen")!.GetComponent<Door>()!.state);
        Assert.Equal(2, h.Scene.FindPath("DoorLibrary")!.GetComponent<Door>()!.locksCount); // its boards are still on
        Assert.Equal(new System.Numerics.Vector3(5.5f, 0.4f, 2.5f), h.Scene.FindPath("Key")!.Position);
        Assert.Equal(lives, h.Find<GameControll>().lifeCount);
    }
}
