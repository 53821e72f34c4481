using System.Numerics;

namespace Hush.Game.Player;

// Going into a hiding place and coming out; the hiding place moves the player and sets the look window.
public sealed partial class PlayerController
{
    /// <summary>1 goes into hiding (pinned, crouched, unhide image shown); any other value comes out standing.</summary>
    public void Hide(int state)
    {
        if (state == 1)
        {
            // Only the first hunter is told, and only if it watches the player at this moment.
            if (gameControll?.enemy is { seePlayer: true } hunter) hunter.SendHidePlace();
            StopAllRoutines();
            ShowUnhideControl(true);
            lockedMovement = true;
            crouch = true;
            characterController.Height = crouchHeight;
            if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraCrouchOffset, 0f);
            return;
        }
        ShowUnhideControl(false);
        lockedMovement = false;
        crouch = false;
        moveSpeed = walkSpeed;
        characterController.Height = normalHeight;
        if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraNormalOffset, 0f);
        SetShown(imageStand, true);
        SetShown(imageCrouch, false);
    }

    // The unhide check: runs while the player is not locked, pinned or not.
    private void HidePlaceExit()
    {
        var place = hidePlace;
        if (!Exists(place)) return;
        if (App.Input.GetButtonDown("Unhide")) place!.ExitHidePlace();
    }

    // The unhide image and what sits on it (its key label).
    private void ShowUnhideControl(bool shown)
    {
        var image = imageExitHidePlace;
        if (image is null) return;
        SetShown(image, shown);
        var owner = image.Object;
        for (int i = 0; i < owner.ChildCount; i++) owner.GetChild(i).SetActive(shown);
    }
}
