using System.Numerics;
using Hush.Engine.Input;
using Hush.Engine.Navigation;
using Hush.Game.Interact;
using Hush.Game.Interact.Doors;
using Hush.Game.Player;

namespace Hush.Desktop.Autoplay;

// Turning the view with mouse motion and walking with the stick axes along a path from the navigation mesh.
internal sealed partial class Autoplayer
{
    private const float MaxTurnPerFrame = 8f;     // degrees: a brisk but human turn
    private const float LookTolerance = 1.5f;     // degrees
    private const float CornerReach = 0.3f;       // metres at which a path corner counts as passed
    private const float WalkPitch = -5f;          // degrees: eyes a little down while walking
    private const double RepathSeconds = 0.5;
    private const double StuckSeconds = 1.0;
    private const float StuckDistance = 0.15f;
    private const double SidestepSeconds = 0.5;

    private const double DoorPressSeconds = 1.2;

    private Interact? _ray;
    private double _doorPressedAt = double.NegativeInfinity;
    private readonly Vector3[] _corners = new Vector3[256];
    private int _cornerCount;
    private int _corner;
    private NavPathStatus _pathStatus;
    private double _repathAt = double.NegativeInfinity;
    private Vector3 _progressFrom;
    private double _progressSince = double.NaN;
    private double _sidestepUntil = double.NegativeInfinity;
    private float _sidestep = 1f;
    private float _yawSign = 1f, _pitchSign = 1f;
    private float _sentX, _sentY, _lastYaw = float.NaN, _lastPitch = float.NaN;
    private long _lastTurnFrame = -2;

    private bool _walked;

    private void ResetSteering()
    {
        _walked = false;
        _cornerCount = _corner = 0;
        _repathAt = double.NegativeInfinity;
        _progressSince = double.NaN;
        _sidestepUntil = double.NegativeInfinity;
    }

    private bool WalkTo(PlayerController player, Vector3 goal, float reach, InputSnapshot snapshot)
    {
        var body = player.Object.Position;
        double now = _app.Time.UnscaledTime;
        if (Flat(goal - body).Length() <= reach) return true;
        // Once walking has begun, a game that takes the controls away (a catch) ends the walk: nothing can be gained.
        if (player.locked && _walked) return true;
        _walked |= !player.locked;
        var nav = player.Scene.GetSystem<NavigationSystem>();
        if (nav is null) return false;

        if (now >= _repathAt)
        {
            // From the feet: seen from the body's middle, the top of a low box is nearer than the floor underfoot.
            var feet = body - new Vector3(0f, player.Body.Height * 0.5f, 0f);
            _pathStatus = nav.Mesh.FindPath(feet, goal, _corners, out _cornerCount);
            _corner = Math.Min(1, _cornerCount);
            _repathAt = now + RepathSeconds;
        }
        while (_corner < _cornerCount && Flat(_corners[_corner] - body).Length() < CornerReach) _corner++;
        // The mesh's point nearest an object off the mesh (on a shelf, inside furniture) is as near as a walk gets.
        if (_corner >= _cornerCount)
            return _pathStatus == NavPathStatus.Complete && _cornerCount > 0;

        var aim = _corners[_corner];
        float error = Turn(player, MathF.Atan2(aim.X - body.X, aim.Z - body.Z) * (180f / MathF.PI), WalkPitch, snapshot);
        float ahead = MathF.Abs(error) < 25f ? 1f : MathF.Max(0f, (70f - MathF.Abs(error)) / 45f);
        // Slow down over the last metre, so a long frame does not carry the player past what it walked to.
        ahead = MathF.Min(ahead, 0.3f + (Flat(goal - body).Length() - reach));
        snapshot.SetAxis("Vertical", ahead);
        OpenDoorAhead(player, snapshot, now);

        // Pushing on without getting anywhere (a chair leg, a door post): step aside for a moment and plan again.
        if (double.IsNaN(_progressSince) || Flat(body - _progressFrom).Length() > StuckDistance)
        {
            _progressFrom = body;
            _progressSince = now;
        }
        else if (ahead > 0.5f && now - _progressSince > StuckSeconds)
        {
            _sidestep = -_sidestep;
            _sidestepUntil = now + SidestepSeconds;
            _progressSince = now;
            _repathAt = now;
        }
        if (now < _sidestepUntil)
        {
            // Back off a little while stepping aside, so a box or a table edge in front is walked round, not pushed.
            snapshot.SetAxis("Horizontal", _sidestep);
            snapshot.SetAxis("Vertical", -0.5f);
        }
        return false;
    }

    // A closed door on the way is opened as a player opens it: looked at and used. One that stays shut (locked,
    // boarded) stops the walk until the goal's time runs out.
    private void OpenDoorAhead(PlayerController player, InputSnapshot snapshot, double now)
    {
        if (now < _doorPressedAt + DoorPressSeconds) return;
        _ray ??= player.Object.GetComponentInChildren<Interact>();
        if (_ray is null || !ReferenceEquals(_ray.Scene, player.Scene)) { _ray = null; return; }
        if (_ray.RayCastCheck()?.GetComponentInParent<Door>() is not { state: 0, IsBlocked: false }) return;
        _doorPressedAt = now;
        PressButton(snapshot, "Interact");
    }

    private bool LookAt(PlayerController player, Vector3 point, InputSnapshot snapshot)
    {
        var eye = player.cameraTransform?.Position ?? player.Object.Position;
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        float pitch = MathF.Atan2(d.Y, Flat(d).Length()) * (180f / MathF.PI);
        float yawError = Turn(player, yaw, pitch, snapshot);
        return MathF.Abs(yawError) < LookTolerance && MathF.Abs(pitch - Pitch(player)) < LookTolerance;
    }

    // Sends the mouse motion that turns the view toward a heading and a pitch (degrees, up positive), at most a brisk
    // turn per frame. Returns the heading still to turn. The motion's size comes from the bindings and the player's
    // sensitivity; which way it turns is learnt from what the last frame's motion did (an inverted look is followed).
    private float Turn(PlayerController player, float yaw, float pitch, InputSnapshot snapshot)
    {
        float nowYaw = Yaw(player), nowPitch = Pitch(player);
        long frame = _app.Time.FrameCount;
        // Only last frame's motion explains this frame's turn; anything older may have been undone by the game.
        float degreesPerPixel = DegreesPerPixel(player);
        if (frame == _lastTurnFrame + 1)
        {
            Learn(ref _yawSign, _sentX, degreesPerPixel, Wrap(nowYaw - _lastYaw));
            Learn(ref _pitchSign, _sentY, degreesPerPixel, nowPitch - _lastPitch);
        }
        _lastTurnFrame = frame;
        _lastYaw = nowYaw;
        _lastPitch = nowPitch;

        float yawError = Wrap(yaw - nowYaw);
        float pitchError = pitch - nowPitch;
        _sentX = _sentY = 0f;
        if (!(degreesPerPixel > 0f) || player.locked) return yawError;
        _sentX = Math.Clamp(yawError, -MaxTurnPerFrame, MaxTurnPerFrame) / degreesPerPixel * _yawSign;
        _sentY = Math.Clamp(pitchError, -MaxTurnPerFrame, MaxTurnPerFrame) / degreesPerPixel * _pitchSign;
        // While it steers, the view is the autoplayer's: a watcher's mouse in the window does not fight it.
        snapshot.MouseDeltaX = _sentX;
        snapshot.MouseDeltaY = _sentY;
        return yawError;
    }

    // A turn of a degree or more asked for and at least half of it made the other way: the mouse turns the view the
    // other way round. Smaller turns are left alone, since the head's sway moves the view by about as much.
    private static void Learn(ref float sign, float sentPixels, float degreesPerPixel, float turned)
    {
        float asked = sentPixels * sign * degreesPerPixel;
        if (MathF.Abs(asked) < 1f || !float.IsFinite(turned)) return;
        if (MathF.Sign(turned) != MathF.Sign(asked) && MathF.Abs(turned) > MathF.Abs(asked) * 0.5f) sign = -sign;
    }

    // One pixel of mouse motion turns the view by the mouse axis' factor times twice the sensitivity over a 60 Hz frame.
    private float DegreesPerPixel(PlayerController player)
    {
        float scale = _app.Input.Bindings.MouseAxes.TryGetValue("Mouse X", out var axis) ? MathF.Abs(axis.Scale) : 0.1f;
        return scale * player.mouseSensetivity * 2f / 60f;
    }

    private static float Yaw(PlayerController player)
    {
        var f = player.Object.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private static float Pitch(PlayerController player)
    {
        var f = (player.cameraTransform ?? player.Object).Forward;
        return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * (180f / MathF.PI);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
