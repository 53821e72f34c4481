using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Game.Player;

// Broken legs after a hard fall, and the steps of being caught.
public sealed partial class PlayerController
{
    private void PlayerLegsBreak()
    {
        gameControll?.ScreenBlood(1);
        lockedMovement = true;
        crouch = true;
        moveSpeed = crouchSpeed;
        SetShown(imageStand, false);
        SetShown(imageCrouch, true);
        characterController.Height = crouchHeight;
        if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraCrouchOffset, 0f);
        if (legBreakSound is not null) AS?.PlayOneShot(legBreakSound);
        StartRoutine(WaitLegsFix());
    }

    private IEnumerator<Wait> WaitLegsFix()
    {
        yield return Wait.Seconds(legsFixTime);
        lockedMovement = false;
        gameControll?.ScreenBlood(0);
    }

    /// <summary>One step of a capture: 1 starts it, 2 lands the blow, 3 pulls the player out of a bed.</summary>
    public void CatchPlayer(int state, string camHitName = "")
    {
        switch (state)
        {
            case 1:
                StopAllRoutines();
                gameControll?.inventory?.DropItem();
                locked = true;
                characterController.Height = normalHeight;
                if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraNormalOffset, 0f);
                Stand();
                break;
            case 2:
                cameraAnimation?.Play(cameraHitAnimName);
                StartKillSequence(3f);
                break;
            case 3:
                cameraAnimation?.Play(camHitName);
                gameControll?.inventory?.DropItem();
                locked = true;
                Stand();
                StartKillSequence(4f);
                break;
        }
    }

    private void Stand()
    {
        crouch = false;
        moveSpeed = walkSpeed;
        SetShown(imageStand, true);
        SetShown(imageCrouch, false);
    }

    // The kill sequence runs on the game controller, so stopping the player's routines cannot cut it short.
    private void StartKillSequence(float killTime)
    {
        gameControll?.BeginKillSequence(killTime);
    }
}
