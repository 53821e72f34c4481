using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Animation;

// The look-at pass: handlers on the object set weights and a target; the head turns toward it within the limit.
public sealed partial class Animator
{
    private readonly List<ILookAtHandler> _lookAtHandlers = [];
    private int _handlersSeenComponentCount = -1;
    private LookAtRequest _lookAt;
    private SceneObject? _lookAtHead;
    private bool _headTurned;
    private Quaternion _headBase;
    private Quaternion _headWritten;

    /// <summary>
    /// Sets the look-at weights for this pass: <paramref name="weight"/> overall, and the share of body, head and eyes;
    /// <paramref name="clampWeight"/> 0 lets the head turn freely, 1 keeps it within the controller's limit.
    /// Only meaningful inside <see cref="ILookAtHandler.OnAnimatorLookAt"/>. The body and eyes shares are kept for
    /// rigs that have them; the hunter's rig turns its head only.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookAt.Weight = Math.Clamp(weight, 0f, 1f);
        _lookAt.Body = Math.Clamp(bodyWeight, 0f, 1f);
        _lookAt.Head = Math.Clamp(headWeight, 0f, 1f);
        _lookAt.Eyes = Math.Clamp(eyesWeight, 0f, 1f);
        _lookAt.Clamp = Math.Clamp(clampWeight, 0f, 1f);
    }

    /// <summary>Sets the world point the head looks at in this pass.</summary>
    public void SetLookAtPosition(Vector3 position) => _lookAt.Position = position;

    /// <summary>The overall look-at weight set in the last pass.</summary>
    public float LookAtWeight => _lookAt.Weight;

    /// <summary>The look-at target set in the last pass.</summary>
    public Vector3 LookAtPosition => _lookAt.Position;

    private SceneObject? ResolvedHead
    {
        get
        {
            if (_head is not null) return _head;
            if (_lookAtHead is null && _bound?.LookAtHead is { Length: > 0 } path) _lookAtHead = Object.FindPath(path);
            return _lookAtHead;
        }
    }

    // The head keeps no memory of last frame's turn: unless something else moved it since, it goes back to its pose.
    private void RestoreHeadBase()
    {
        if (!_headTurned) return;
        _headTurned = false;
        var h = ResolvedHead;
        if (h is not null && !h.IsDestroyed && h.LocalRotation == _headWritten) h.LocalRotation = _headBase;
    }

    private void RunLookAtPass()
    {
        _lookAt.Reset();
        RefreshHandlers();
        for (int i = 0; i < _lookAtHandlers.Count; i++)
        {
            var handler = _lookAtHandlers[i];
            if (handler is Component { IsActiveAndEnabled: false }) continue;
            handler.OnAnimatorLookAt(this);
        }
        float weight = _lookAt.Weight * _lookAt.Head;
        var h = ResolvedHead;
        if (weight <= 0f || h is null || h.IsDestroyed) return;

        var toTarget = _lookAt.Position - h.Position;
        if (toTarget.LengthSquared() < 1e-10f) return;
        var animated = h.Rotation;
        var desired = Rotations.LookRotation(toTarget);
        float limit = 180f - (180f - (_bound?.LookAtLimit ?? 70f)) * _lookAt.Clamp;
        var limited = Rotations.RotateTowards(animated, desired, limit);
        var turned = weight >= 1f ? limited : Quaternion.Slerp(animated, limited, weight);

        _headBase = h.LocalRotation;
        h.Rotation = turned;
        _headWritten = h.LocalRotation;
        _headTurned = true;
    }

    private void RefreshHandlers()
    {
        var components = Object.Components;
        if (_handlersSeenComponentCount == components.Count) return;
        _handlersSeenComponentCount = components.Count;
        _lookAtHandlers.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILookAtHandler h) _lookAtHandlers.Add(h);
    }
}
