using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Navigation;

/// <summary>Turns a box set on a scene object (centre and size in its own space) into world geometry.</summary>
internal static class NavSceneBox
{
    public static NavBox FromObject(SceneObject obj, Vector3 center, Vector3 size, bool walkable)
    {
        var scale = Vector3.Abs(obj.LossyScale);
        return new NavBox(obj.TransformPoint(center), Vector3.Abs(size) * scale * 0.5f, obj.Rotation, walkable);
    }
}
