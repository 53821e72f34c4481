// Dispatch of the last step's trigger and contact events to the components of the objects involved.
// The event buffers belong to the space and stay untouched until the next step, so handlers may change
// colliders and destroy objects freely.

using Hush.Engine.Core;

namespace Hush.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs last in FixedStep, after WritePoses, so handlers read object poses that already include
    /// this step. Trigger events all go out before the first contact event.
    /// </summary>
    private void DispatchEvents()
    {
        foreach (var e in Space.TriggerEvents)
        {
            // An event is dropped for both sides unless both owners are Collider components.
            if (e.Trigger.Owner is not Collider trigger || e.Other.Owner is not Collider other)
            {
                continue;
            }
            SendTrigger(trigger, other, e.Phase);
            // Both colliders are checked again here, so if a handler in the first send destroys
            // either object, the second side hears nothing.
            SendTrigger(other, trigger, e.Phase);
        }
        foreach (var e in Space.ContactEvents)
        {
            if (e.A.Owner is not Collider a || e.B.Owner is not Collider b)
            {
                continue;
            }
            // One contact event serves both sides: each receiver gets a Collision built around the
            // other collider, with flip marking the second view.
            SendContact(a, new Collision(Space, e, b, flip: false));
            SendContact(b, new Collision(Space, e, a, flip: true));
        }
    }

    private void SendTrigger(Collider receiver, Collider other, TriggerPhase phase)
    {
        // This holds for every phase, so an exit is not delivered either once one of the two is
        // destroyed or inactive.
        if (!Exists(receiver) || !Exists(other))
        {
            return;
        }
        SendTrigger(receiver.Object, other, phase);
        // A collider on a child object reports to its own object first, then to the rigid body's
        // object; when both are the same object it is told once.
        if (receiver.AttachedRigidbody?.Object is { } bodyObject && bodyObject != receiver.Object)
        {
            SendTrigger(bodyObject, other, phase);
        }
    }

    private void SendTrigger(SceneObject receiver, Collider other, TriggerPhase phase)
    {
        var components = receiver.Components;
        var count = components.Count;
        // Handlers may change the list while it is walked. With three components, one appended by
        // a handler waits for the next event, since count stays 3; if one is removed, the live
        // Count ends the loop at 2.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !Component.Exists(components[i]))
            {
                continue;
            }
            // The try sits inside the loop, so a throwing handler is reported and the remaining
            // components still get the event.
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: handler.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: handler.OnTriggerStay(other); break;
                    default: handler.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Report(components[i], "trigger handler", ex);
            }
        }
    }

    private void SendContact(Collider receiver, in Collision collision)
    {
        if (!Exists(receiver) || !Exists(collision.Collider))
        {
            return;
        }
        SendContact(receiver.Object, collision);
        if (receiver.AttachedRigidbody?.Object is { } bodyObject && bodyObject != receiver.Object)
        {
            SendContact(bodyObject, collision);
        }
    }

    private void SendContact(SceneObject receiver, in Collision collision)
    {
        var components = receiver.Components;
        var count = components.Count;
        // Bounded twice for the same reason as the trigger loop.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not ICollisionHandler handler || !Component.Exists(components[i]))
            {
                continue;
            }
            try
            {
                handler.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                Report(components[i], "contact handler", ex);
            }
        }
    }

    /// <summary>
    /// Inactive counts as gone: deactivating an object or one of its parents in a handler also
    /// stops its remaining events from this step.
    /// </summary>
    private static bool Exists(Collider collider) =>
        Component.Exists(collider) && collider.Object is { IsDestroyed: false, ActiveInHierarchy: true };

    private void Report(Component component, string what, Exception ex) => Scene.App.Faults.Report(component, what, ex);
}
