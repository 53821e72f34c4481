using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Game.Player;

/// <summary>
/// Stamina that a run drains and rest regenerates, shown as a bar that is visible while it changes.
/// Once stamina runs out, running drains nothing until it is full again.
/// </summary>
public sealed class StaminaController : Component
{
    public float playerStamina = 100f;
    public float maxStamina = 100f;
    public float crouchCost = 20f;
    public bool hasRegenerated = true;
    public bool weAreSprinting;
    public float staminaDrain = 0.5f;
    public float staminaRegen = 0.5f;
    public int slowedRunSpeed = 4;
    public int normalRunSpeed = 12;
    public Image? staminaProgressUI;
    public CanvasGroup? sliderCanvasGroup;
    private PlayerController? playerController;

    protected override void OnStart() => playerController = Object.GetComponent<PlayerController>();

    protected override void OnUpdate()
    {
        if (weAreSprinting) return;
        if ((double)playerStamina > (double)maxStamina - 0.01) return;

        playerStamina += staminaRegen * Time.DeltaTime;
        // The last step lands on full: a step smaller than the gap would otherwise strand stamina just below it.
        if (playerStamina < maxStamina && (double)playerStamina > (double)maxStamina - 0.01) playerStamina = maxStamina;
        UpdateStamina(1);

        if (playerStamina >= maxStamina)
        {
            playerController?.SetRunSpeed(normalRunSpeed);
            SetOpacity(0f);
            hasRegenerated = true;
        }
    }

    /// <summary>One drain step of a run; drains nothing after exhaustion until stamina is full again.</summary>
    public void Sprinting()
    {
        if (!hasRegenerated) return;
        weAreSprinting = true;
        playerController?.SetRunSpeed(normalRunSpeed);
        playerStamina -= staminaDrain * Time.DeltaTime;
        UpdateStamina(1);
        if (playerStamina <= 0f)
        {
            hasRegenerated = false;
            playerController?.SetRunSpeed(slowedRunSpeed);
            SetOpacity(0f);
        }
    }

    /// <summary>A crouch paid with stamina; does nothing without at least the price.</summary>
    public void StaminaCrouch()
    {
        if (playerStamina >= maxStamina * crouchCost / maxStamina)
        {
            playerStamina -= crouchCost;
            playerController?.PlayerCrouch();
        }
    }

    private void UpdateStamina(int value)
    {
        if (staminaProgressUI is not null) staminaProgressUI.FillAmount = playerStamina / maxStamina;
        SetOpacity(value != 0 ? 1f : 0f);
    }

    private void SetOpacity(float alpha)
    {
        if (sliderCanvasGroup is not null) sliderCanvasGroup.Alpha = alpha;
    }
}
