using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Physics;
using Hush.Engine.UI;
using Hush.Game.Control;
using Hush.Game.Interact;
using Hush.Game.Items;

namespace Hush.Game.Player;

/// <summary>
/// The first-person player: looks, walks, runs on stamina, jumps, falls, crouches and drops the held item.
/// The hunters read its flags to hear, see and catch it; the game controller and hiding places steer it.
/// </summary>
public sealed partial class PlayerController : Component
{
    public GameControll? gameControll;
    public Inventory? inventory;
    public float walkSpeed;
    public float crouchSpeed;
    public float runSpeed;
    public float gravity = -20f;
    public float jumpSpeed = 3f;
    public SoundClip? jumpSound;
    private Vector3 moveVelocity;
    public bool locked;
    public bool lockedMovement;
    public bool canBeCatchen;
    private CharacterController characterController = null!;
    private float moveSpeed;
    public bool playerMoving;
    public float mouseSensetivity;
    public SceneObject? cameraTransform;
    private float clampX;
    private float clampY;
    public ClipPlayer? cameraAnimation;
    public string cameraHitAnimName = "";
    public string cameraIdleAnimName = "";
    public string cameraMoveAnimName = "";
    private readonly float lerpSpeed = 10f;
    public float normalHeight;
    public float crouchHeight;
    public float cameraNormalOffset;
    public float cameraCrouchOffset;
    public LayerMask obstacleLayers;
    public bool clampByY;
    public Vector2 clampXaxis;
    public Vector2 clampYaxis;
    public float legsFixTime;
    public bool crouch;
    public Image? imageStand;
    public Image? imageCrouch;
    public Image? imageExitHidePlace;
    public HidePlace? hidePlace;
    private AudioSource? AS;
    public List<SoundClip> footSteps = [];
    public SoundClip? legBreakSound;
    private bool legBreak;
    public StaminaController? _staminaController;

    // The run speed the stamina component asked for last (0 until it first asks).
    private float reportedRunSpeed;

    // A fall starts from rest instead of from the speed gathered while standing (see Gravity below).
    private const float GroundedFallSpeed = -2f;

    /// <summary>Current ground speed: walking or crouched.</summary>
    public float MoveSpeed => moveSpeed;

    /// <summary>Accumulated pitch input, positive looking up.</summary>
    public float ClampX => clampX;

    /// <summary>Accumulated yaw input, positive turning right.</summary>
    public float ClampY => clampY;

    /// <summary>The vertical motion state of the gravity step.</summary>
    public float VerticalVelocity => moveVelocity.Y;

    /// <summary>A dangerous fall is under way.</summary>
    public bool LegBreakPending => legBreak;

    /// <summary>The body the player moves.</summary>
    public CharacterController Body => characterController;

    protected override void OnCreate()
    {
        _staminaController = Object.GetComponent<StaminaController>();
        AS = Object.GetComponent<AudioSource>();
        inventory = Object.GetComponent<Inventory>();
        characterController = Object.GetComponent<CharacterController>()
            ?? throw new InvalidOperationException($"'{Object.Path}' needs a CharacterController beside its PlayerController.");
        clampX = 0f;
        moveSpeed = walkSpeed;
        SetShown(imageStand, true);
        SetShown(imageCrouch, false);
        SetShown(imageExitHidePlace, false);
    }

    protected override void OnUpdate()
    {
        canBeCatchen = characterController.IsGrounded;
        if (locked) return;
        CameraRotation();
        HidePlaceExit();
        if (lockedMovement) return;
        Movement();
        Controll();
    }

    // ─── Look ──────────────────────────────────────────────────────────────────

    private void CameraRotation()
    {
        float dt = Time.DeltaTime;
        var input = App.Input;
        float pitchInput = input.GetAxis("Mouse Y", out bool pitchIsDelta);
        float yawInput = input.GetAxis("Mouse X", out bool yawIsDelta);
        float dp = pitchInput * mouseSensetivity * 2f * LookTime(pitchIsDelta, dt);
        float dy = yawInput * mouseSensetivity * 2f * LookTime(yawIsDelta, dt);
        clampX += dp;
        clampY += dy;

        if (clampX > clampXaxis.Y)
        {
            clampX = clampXaxis.Y;
            ClampXAxis(clampXaxis.X);
            dp = 0f;
        }
        else if (clampX < clampXaxis.X)
        {
            clampX = clampXaxis.X;
            ClampXAxis(clampXaxis.Y);
            dp = 0f;
        }

        if (clampByY)
        {
            if (clampY > clampYaxis.Y)
            {
                clampY = clampYaxis.Y;
                ClampYAxis(clampYaxis.Y);
                dy = 0f;
            }
            else if (clampY < clampYaxis.X)
            {
                clampY = clampYaxis.X;
                ClampYAxis(clampYaxis.X);
                dy = 0f;
            }
        }

        // A positive pitch count raises the view, and a positive pitch angle lowers it.
        if (dp != 0f) cameraTransform?.Rotate(Vector3.UnitX, -dp);
        if (dy != 0f) Object.Rotate(Vector3.UnitY, dy);
    }

    // A mouse reports how far it moved this frame, so scaling it by the frame time would turn the view less the faster
    // the game runs. Its movement counts as one frame at 60 FPS (where the look rate was tuned); a stick or the touch
    // joystick reports a rate and keeps the real frame time. While game time stands still nothing turns.
    private static float LookTime(bool isMouseDelta, float dt) => isMouseDelta && dt > 0f ? MouseFrameSeconds : dt;

    private const float MouseFrameSeconds = 1f / 60f;

    private void ClampXAxis(float value)
    {
        if (cameraTransform is null) return;
        var e = cameraTransform.EulerAngles;
        cameraTransform.EulerAngles = new Vector3(value, e.Y, e.Z);
    }

    private void ClampYAxis(float value)
    {
        var e = Object.EulerAngles;
        Object.EulerAngles = new Vector3(e.X, value, e.Z);
    }

    // ─── Walk, run, jump, gravity ──────────────────────────────────────────────

    private void Movement()
    {
        float dt = Time.DeltaTime;
        var input = App.Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");

        // Only a standing player runs. A run moves at the speed the stamina component reported last: its normal run
        // speed, or from exhaustion until stamina is full again its slowed one.
        var stamina = _staminaController;
        bool running = stamina is not null && !crouch && input.GetKey(KeyCode.LeftShift);
        float speed = running ? RunSpeed(stamina!) : moveSpeed;
        characterController.SimpleMove(Object.Forward * (v * speed) + Object.Right * (h * speed));

        float s = characterController.Velocity.Length();
        if (s > 0.1f)
        {
            playerMoving = true;
            PlayCameraClip(cameraMoveAnimName, moveSpeed * 0.25f);
            if (stamina is not null) stamina.weAreSprinting = false;
        }
        else
        {
            playerMoving = false;
            PlayCameraClip(cameraIdleAnimName, null);
        }

        if (running && s > 0.2f)
        {
            if (stamina!.playerStamina > 0f)
            {
                PlayCameraClip(cameraMoveAnimName, runSpeed * 0.25f);
                stamina.weAreSprinting = true;
                stamina.Sprinting();
            }
            else
            {
                playerMoving = true;
            }
        }

        bool grounded = characterController.IsGrounded;
        bool jumped = false;
        if (grounded && input.GetButtonDown("Jump"))
        {
            moveVelocity.Y = jumpSpeed;
            jumped = true;
            if (jumpSound is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(jumpSound, Object.Position);
        }

        // Standing on the ground, the vertical state rests at a small downward speed, so a step off a ledge starts
        // a fall from rest instead of dropping the body by everything gathered while it stood.
        if (grounded && !jumped && moveVelocity.Y < GroundedFallSpeed) moveVelocity.Y = GroundedFallSpeed;
        moveVelocity.Y += gravity * dt;
        characterController.Move(moveVelocity * dt);
        if (characterController.IsGrounded && moveVelocity.Y < GroundedFallSpeed) moveVelocity.Y = GroundedFallSpeed;
    }

    private float RunSpeed(StaminaController stamina) => reportedRunSpeed > 0f ? reportedRunSpeed : stamina.normalRunSpeed;

    private void PlayCameraClip(string name, float? rate)
    {
        if (cameraAnimation is null || string.IsNullOrEmpty(name)) return;
        cameraAnimation.Play(name);
        if (rate is { } r) cameraAnimation.SetSpeed(name, r);
    }

    // ─── Fall check, crouch easing, crouch and drop buttons ────────────────────

    private void Controll()
    {
        float dt = Time.DeltaTime;
        var body = characterController;

        if (!body.IsGrounded && body.Velocity.Y <= -7f && !legBreak) legBreak = true;
        else if (body.IsGrounded && legBreak)
        {
            legBreak = false;
            PlayerLegsBreak();
        }

        float t = Math.Clamp(dt * lerpSpeed, 0f, 1f);
        float targetHeight = crouch ? crouchHeight : normalHeight;
        float height = body.Height + (targetHeight - body.Height) * t;
        body.Height = height;
        body.Center = new Vector3(0f, -(normalHeight - height) / 2f, 0f);

        if (cameraTransform is not null)
        {
            float targetCamera = crouch ? cameraCrouchOffset : cameraNormalOffset;
            var p = cameraTransform.LocalPosition;
            cameraTransform.LocalPosition = new Vector3(p.X, p.Y + (targetCamera - p.Y) * t, p.Z);
        }

        var input = App.Input;
        if (body.IsGrounded && input.GetButtonDown("Crouch")) SetCrouch();
        if (input.GetButtonDown("Drop")) gameControll?.inventory?.DropItem();
    }

    private void SetCrouch()
    {
        if (!crouch)
        {
            crouch = true;
            moveSpeed = crouchSpeed;
            SetShown(imageStand, false);
            SetShown(imageCrouch, true);
        }
        else if (CheckDistance() > normalHeight)
        {
            crouch = false;
            moveSpeed = walkSpeed;
            SetShown(imageStand, true);
            SetShown(imageCrouch, false);
        }
    }

    /// <summary>Head room above the feet: the distance a sphere of the capsule's radius travels up before it hits, or 3.</summary>
    private float CheckDistance()
    {
        var body = characterController;
        var bottom = Object.Position + body.Center - new Vector3(0f, body.Height / 2f, 0f);
        return Scene.GetOrAddSystem<PhysicsWorld>().SphereCast(bottom, body.Radius, Object.Up, out var hit, 10f, obstacleLayers) ? hit.Distance : 3f;
    }

    internal float CheckDistanceForTests() => CheckDistance();

    // ─── Operations for other components ───────────────────────────────────────

    /// <summary>Crouches at once, without any check (the stamina-paid crouch).</summary>
    public void PlayerCrouch()
    {
        crouch = true;
        moveSpeed = crouchSpeed;
        SetShown(imageStand, false);
        SetShown(imageCrouch, true);
    }

    /// <summary>The stamina component reports the run speed it wants; a standing player holding the run key moves at it.</summary>
    public void SetRunSpeed(float speed) => reportedRunSpeed = speed;

    /// <summary>Plays one footstep, never entry 0; bound to the head-bob clip's step events.</summary>
    public void FootStepPlay()
    {
        if (footSteps.Count < 2 || AS is null) return;
        int index = App.Random.Range(1, footSteps.Count);
        AS.Volume = moveSpeed / 6f;
        AS.PlayOneShot(footSteps[index]);
    }

    internal static void SetShown(Image? image, bool shown)
    {
        if (image is not null) image.Enabled = shown;
    }
}
